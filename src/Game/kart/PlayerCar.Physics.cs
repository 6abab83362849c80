using System.Collections;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;
using KartRace.Game.Race;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    private Rigidbody? _body;
    private KartMotion _motion;

    public Rigidbody? body => _body;

    public bool HasBody => _body is not null;

    /// <summary>Extra drag per second while a stone's effect lasts.</summary>
    public const float StoneDrag = 1.5f;

    /// <summary>Blown up and hidden: the kart waits where it is, with no forces and no recovery, until it is back.</summary>
    public bool OutOfPlay;

    /// <summary>Until this time (scaled seconds) a stone keeps the engine off.</summary>
    public float StoneUntil = float.NegativeInfinity;

    /// <summary>A boost has pushed the kart and what it left above the cap is still fading.</summary>
    public bool BoostFading;

    public Vector3 BodyVelocity => _body?.velocity ?? Vector3.Zero;

    protected override void Start()
    {
        visualPlayer ??= transform.Find("Model")?.gameObject;
        // Not in the frame that created the kart: the join that made it may still be dispatching.
        if (Online && Human) initMultiplayer();
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        if (IsLocalPlayer) player = this;
        Initialized = false;
        if (IsLocalPlayer && string.IsNullOrEmpty(playerName)) playerName = "Player";
        FindPresentation();
        yield return null;

        // Online the count comes from the kart list alone.
        if (!InOnlineRace) GameManager.playernum++;
        GM = GameManager.gamemanager;
        if (PlayerCar.pointList is null && GM.IsAlive()) GM!.getlevelpoints(false, null);
        Initialize();
        carGrip = 1000f;
        ApplyWorldTuning();
        // The skin component picks the vehicle in its own start; the type factors wait a frame for it.
        yield return null;
        ApplyVehicleTuning();
    }

    /// <summary>Sets up the rigid body: start drag, the mass the forces scale with, a low centre of mass.</summary>
    public void Initialize()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null) return;
        _body.drag = KartBody.StartDrag;
        carMass = _body.mass;
        var points = PlayerCar.pointList;
        if (points is not null && points.Count > 2) pointv3 = points[2] + new Vector3(Rng.Range(-10, 10), 0f, 0f);
        _body.centerOfMass = KartBody.CenterOfMass;
        Initialized = true;
        StartEngineSound();
    }

    private void ApplyWorldTuning()
    {
        var world = GM.IsAlive() ? GM!.envType : GameManager.EnvironmentType.World_1;
        var mode = GM.IsAlive() ? GM!.LevelGameMode : GameManager.levelMode.race;
        var setup = Human ? KartTuning.Human(world, mode) : KartTuning.Computer(world, TuningRandom, RaceDifficulty.Active);
        power = setup.power;
        maxSpeed = setup.maxSpeed;
        carGrip = setup.carGrip;
        turnSpeed = setup.turnSpeed;
        if (_body is not null && setup.MassFactor != 1f) _body.mass *= setup.MassFactor;
    }

    private void ApplyVehicleTuning()
    {
        var setup = KartTuning.WithVehicle(new KartSetup(power, maxSpeed, carGrip, turnSpeed), CarIndex);
        power = setup.power;
        maxSpeed = setup.maxSpeed;
        turnSpeed = setup.turnSpeed;
    }

    /// <summary>The speed above which no engine force is applied.</summary>
    public float SpeedCap()
    {
        if (!Human)
        {
            var rules = RaceDifficulty.Active;
            return ComputerDriver.CatchUpCap(maxSpeed, GameManager.playerPosition, rules, rules.PlayerPull == 0f ? 0 : AgainstPlayer());
        }
        bool online = GM.IsAlive() && GM!.multiplayer;
        return online ? maxSpeed * (1f + 0.05f * PositionInRace) : maxSpeed;
    }

    /// <summary>1 when this kart's progress is ahead of the local player's, -1 behind, 0 level or with no player.</summary>
    private int AgainstPlayer()
    {
        var p = player;
        if (p is null || ReferenceEquals(p, this)) return 0;
        return positionPoint.CompareTo(p.positionPoint);
    }

    /// <summary>A finished kart's speed kept each step where the road ends a few hundred units past the goal: it stops within its speed in units.</summary>
    private const float OpenRoadRunOut = 0.98f;

    // PERF: runs every physics step for every kart; no allocation, no lookups.
    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (turbo > 0f) turbo -= 3.5f * dt;
        var rb = _body;
        if (!Initialized || rb is null || OutOfPlay) return;
        FallCheck();
        if (Online && Human && GameManager.isStarted) checkOnlineInput();

        if (GameManager.count < 1f)
        {
            _motion = KartMotion.Compute(new KartDrive(power, maxSpeed, carGrip, turnSpeed, driftMin, carMass),
                rb.velocity, transform.rotation, throttle, horizontal, dt);
            mySpeed = _motion.mySpeed;
            RecoveryTimers(dt);
        }
        else
        {
            if (Anim is not null)
            {
                Anim.Speed = 0f;
                Anim.Nitro = 0f;
                Anim.Turning = 0f;
            }
            var points = PlayerCar.pointList;
            point = GM.IsAlive() ? GM!.startPoint : 0;
            if (points is not null && point + 2 < points.Count) pointv3 = points[point + 2];
        }

        if (finished)
        {
            onlineControl.vertical = 0f;
            onlineControl.forward = onlineControl.backward = false;
            throttle = 0f;
            rb.velocity *= OnOpenRoad ? OpenRoadRunOut : 0.99f;
        }

        var v = rb.velocity;
        if (v.Y > YSpeedLimit) rb.velocity = new Vector3(v.X, v.Y * 0.5f, v.Z);

        if (GameManager.count > 1f) return;

        // A stone cuts the engine and drags the kart until it wears off.
        bool stoned = Time.time < StoneUntil;
        if (stoned) rb.velocity *= 1f / (1f + StoneDrag * dt);
        float top = BoostFade.BoostedCap(SpeedCap(), turbo);
        if (!stoned && mySpeed < top)
        {
            if (Anim is not null) Anim.Nitro = turbo;
            if (IsLocalPlayer) WrongWayCheck(dt);
            if (waitdelay > 1f)
            {
                rb.drag = 0f;
                waitdelay = 0f;
            }
            waitdelay += dt;
            var engine = _motion.engineForce;
            if (!IsGrounded) engine.Y = KartMotion.AirPush;
            rb.AddForce(engine * dt * (1f + turbo * BoostFade.SharePerTurbo));
        }
        FadeBoost(rb, top, dt);

        var imp = _motion.imp;
        if (!IsGrounded) imp.Y = KartMotion.AirPush;
        if (transform.up.Y > 0.7f) rb.AddForce(imp * dt);

        if (mySpeed > maxSpeedToTurn) rb.AddTorque(_motion.turnVec * dt);
        if (Online) EaseVisual();
        else PeriodicReport();
    }

    /// <summary>
    /// From a boost until the kart is back at its cap, speed above the boosted top fades toward it; speed over the
    /// cap from anything else (a slope) is left as it was.
    /// </summary>
    private void FadeBoost(Rigidbody rb, float top, float dt)
    {
        if (turbo > 0f) BoostFading = true;
        if (!BoostFading) return;
        var v = rb.velocity;
        if (v.X * v.X + v.Z * v.Z <= top * top)
        {
            if (turbo <= 0f) BoostFading = false;
            return;
        }
        rb.velocity = BoostFade.Velocity(v, top, dt);
    }

    /// <summary>Warns the local player after a second of moving steadily away from the point after next.</summary>
    private void WrongWayCheck(float dt)
    {
        var points = PlayerCar.pointList;
        if (points is null || points.Count == 0) return;
        float d = Vector3.Distance(transform.position, points[(point + 1) % points.Count]);
        bool warn = WrongWayWatch.Step(d, dt, ref LastDirectMagnitude, ref count);
        if (GM.IsAlive()) GM!.GoingWrongWay(warn);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        bool otherKart = collision.gameObject.CompareTag(KartBody.KartTag);
        if (!otherKart || mySpeed <= 1f)
        {
            IsGrounded = true;
            return;
        }
        KartContact(collision);
    }

    protected override void OnCollisionExit(Collision collision) => IsGrounded = false;

    private readonly List<Vector3> _contactScratch = new(8);

    /// <summary>The contact's points, copied into a list the kart reuses (the notice's own is recycled).</summary>
    private List<Vector3> ContactPoints(Collision collision)
    {
        _contactScratch.Clear();
        for (int i = 0; i < collision.contactCount; i++) _contactScratch.Add(collision.GetContact(i).point);
        return _contactScratch;
    }

    /// <summary>
    /// Kart against kart: probes ahead, left and right from the kart's middle, past its own body. A kart ahead
    /// halves the speed (a rear-ending); to the side only the rider reacts.
    /// </summary>
    private void KartContact(Collision collision)
    {
        var rb = _body;
        if (rb is null) return;
        Vector3 origin = transform.position + transform.up * KartBody.Default.ProbeHeight;
        if (Physics.Raycast(origin, transform.forward, out _, 2.8f, ignoreBody: rb))
        {
            rb.velocity *= 0.5f;
            Anim?.Hit(ContactPoints(collision));
            // Stopped by a kart, not stuck: it must drive fast again before the stall timer counts.
            running = 0f;
            return;
        }
        if (Physics.Raycast(origin, -transform.right, out _, 1.8f, ignoreBody: rb))
        {
            Anim?.HitLeft(ContactPoints(collision));
            return;
        }
        if (Physics.Raycast(origin, transform.right, out _, 1.8f, ignoreBody: rb)) Anim?.HitRight(ContactPoints(collision));
    }
}

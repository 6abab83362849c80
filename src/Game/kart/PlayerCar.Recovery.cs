using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Race;
using KartRace.Game.Race.Cameras;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    /// <summary>The log line of a reset announced to the other players.</summary>
    public const string SendingResetLogLine = "Sending Reset";

    private Action? _placeAction;
    private List<Vector3>? _fallPoints;
    private float _fallLimit = float.NegativeInfinity;

    // Drawn only when a computer kart drives backwards; static so no closure is made per step.
    private static readonly Func<float> BackwardsDraw = static () => Rng.value;

    private ResetGuard Guard()
    {
        var gm = GM;
        bool alive = gm.IsAlive();
        return new ResetGuard(Online, reseting, LocalPlayerVertical(), point, alive ? gm!.startPoint : 0, Chronometer.tiempo,
            alive && gm!.editmode, finished);
    }

    /// <summary>
    /// The local player's vertical input from any device: the on-screen controls write the static input, the
    /// keys and the gamepad the player kart's throttle.
    /// </summary>
    private static float LocalPlayerVertical()
    {
        var p = player;
        float keys = p.IsAlive() && !p!.finished ? p.throttle : 0f;
        return MathF.Min(verticalS, keys);
    }

    /// <summary>
    /// The crash reset: the kart is frozen where it is (kinematic, heavy drag, no throttle) and put back on the
    /// track 1.5 s later.
    /// </summary>
    public void resetCar()
    {
        if (!Guard().Allows) return;
        reseting = true;
        if (Anim is not null) Anim.Crash = true;
        ClearMotion();
        var rb = _body;
        if (rb is not null)
        {
            if (beforeResetDrag == -1f) beforeResetDrag = rb.drag;
            rb.drag = KartRecovery.CrashDrag;
            rb.isKinematic = true;
        }
        throttle = 0f;
        _placeAction ??= resetCarI;
        Invoke(_placeAction, KartRecovery.CrashDelay);
    }

    /// <summary>The immediate reset: the kart is put back on the track in this step.</summary>
    public void outOfBoudsReset()
    {
        if (!Guard().Allows) return;
        running = 0f;
        reseting = true;
        resetCarI();
    }

    /// <summary>
    /// Puts the kart back on the track: at its reset point (moved back before the goal where the level needs it),
    /// one point before it so its next trigger still counts, scattered across the road, facing along the track,
    /// with its motion cleared.
    /// </summary>
    public void resetCarI()
    {
        if (Online) return;
        var rb = _body;
        if (beforeResetDrag != -1f && rb is not null) rb.drag = beforeResetDrag;
        beforeResetDrag = -1f;

        var points = pointList;
        var gm = GM;
        if (points is null || !KartRecovery.TryPlace(points, ResetPointFor(points.Count, gm), lap, out var place))
        {
            Log.Warning($"Kart '{gameObject.name}' could not be put back: no usable track point");
            FinishReset(rb);
            return;
        }

        point = place.Point;
        positionPoint = place.PositionPoint;
        Vector3 stand = points[place.StandIndex], face = points[place.FaceIndex];
        pointv3 = stand + KartRecovery.Scatter(stand, face, ComputerDriver.Scatter(Rng.Shared));
        Vector3 at = pointv3 + new Vector3(0f, KartRecovery.DropHeight, 0f);
        // Upright whatever the kart's own rotation was: it may be lying on its roof.
        var heading = Quat.LookRotationHorizontal(face - stand, Quaternion.Identity);
        transform.position = at;
        transform.rotation = heading;
        if (rb is not null)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        pointv3 = ComputerDriver.ResetTarget(points, point, Rng.Shared, RaceDifficulty.Active);

        ClearMotion();
        mySpeed = 0f;
        stuck = 0f;
        running = 0f;
        outOfBounds = 0f;
        LastDirectMagnitude = Vector3.Distance(pointv3, at);
        ResetCount++;
        FinishReset(rb);
        if (IsLocalPlayer) CameraCode.resetCamera();
        if (gm.IsAlive() && gm!.multiplayer)
        {
            Log.Info(SendingResetLogLine);
            SendMove();
        }
    }

    private int ResetPointFor(int pointCount, GameManager? gm)
    {
        if (!gm.IsAlive()) return point;
        return KartRecovery.ResetPoint(gm!.LevelGameMode, point, lap, positionPoint, gm.finishPoint, gm.laps, pointCount);
    }

    private void FinishReset(Rigidbody? rb)
    {
        if (rb is not null) rb.isKinematic = false;
        reseting = false;
        if (Anim is not null && Anim.Crash) Anim.Crash = false;
    }

    private void ClearMotion()
    {
        _motion = default;
        LastDirectMagnitude = 0f;
    }

    /// <summary>
    /// The recovery timers of a racing kart's physics step: driving backwards, tilted or stalled, and out of
    /// every trigger volume.
    /// </summary>
    private void RecoveryTimers(float dt)
    {
        if (KartRecovery.BackwardsCheck(reseting, finished, !Human, throttle, _motion.relativeVelocity.Z, BackwardsDraw, ref running))
            outOfBoudsReset();
        if (KartRecovery.DrivingTimer(mySpeed, transform.up.Y, dt, ref running)) outOfBoudsReset();
        if (KartRecovery.OutOfBoundsTimer(reseting, dt, ref outOfBounds, ref running)) outOfBoudsReset();
    }

    /// <summary>
    /// A kart below the world is put back whatever the guards that protect a racing kart say (the player's
    /// brake, the start, the straight test track, the finish): left alone it would fall for ever.
    /// </summary>
    private void FallCheck()
    {
        var points = pointList;
        if (points is null || points.Count < 3) return;
        if (!ReferenceEquals(points, _fallPoints))
        {
            _fallPoints = points;
            _fallLimit = KartRecovery.FallLimit(points);
        }
        if (transform.position.Y >= _fallLimit || !Guard().AllowsFallRescue) return;
        Log.Warning($"Kart '{gameObject.name}' fell below the world; putting it back");
        running = 0f;
        reseting = true;
        resetCarI();
    }

    protected override void OnTriggerStay(Collider other) => outOfBounds = 0f;
}

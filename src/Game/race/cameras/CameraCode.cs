using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Cameras;

/// <summary>
/// The chase camera: sways idly where there is no race to follow, sits rigidly behind the kart during an
/// online start countdown, and otherwise chases it with damped position and a heading that swings toward
/// the direction of travel as the kart nears top speed.
/// </summary>
public sealed partial class CameraCode : Behaviour
{
    /// <summary>Horizontal distance behind the kart.</summary>
    public float distance = 12f;
    public PlayerCar? pc;
    public float startFov = 60f;
    public Vector3 velocity;
    public SceneObject? player;
    public Vector3 startPosition;
    public float lobbyMove;

    public static CameraCode? Instance;

    protected override void Start()
    {
        Instance = this;
        startFov = FieldOfView;
        startPosition = transform.position;
        if (player is null)
        {
            var karts = SceneObject.FindObjectsOfType<PlayerCar>();
            for (int i = 0; i < karts.Length; i++)
            {
                if (karts[i].IsLocalPlayer) player = karts[i].gameObject;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!pc.IsAlive() && player.IsAlive()) pc = player!.GetComponent<PlayerCar>() ?? player.GetComponentInParent<PlayerCar>();
        var kart = pc;
        if (!kart.IsAlive() || !kart!.HasBody) return;
        var gm = GameManager.gamemanager;
        bool online = gm.IsAlive() && gm!.multiplayer;
        float frameTime = Time.deltaTime;

        if (!gm.IsAlive() || (online && !GameManager.isStarted))
        {
            lobbyMove += frameTime * 0.35f;
            float l = lobbyMove;
            transform.position = startPosition + new Vector3(MathF.Sin(0.25f * l), 2f * MathF.Cos(0.5f * l), 3f * MathF.Sin(l));
            return;
        }

        var kartT = kart.transform;
        float kartYaw = ChaseCameraMath.YawRadians(kartT.rotation) * Mathf.Rad2Deg;
        if (online && GameManager.count > 0f)
        {
            var target = ChaseCameraMath.LevelRotation(transform.rotation, kartYaw);
            transform.rotation = Quat.Lerp(transform.rotation, target, 0.05f);
            transform.position = ChaseCameraMath.Seat(kartT.position, ChaseCameraMath.YawRadians(transform.rotation), distance);
            KeepOutOfGeometry(kartT.position);
            return;
        }

        if (LookBehind.Held)
        {
            LookBack(kartT.position, kartYaw);
            return;
        }
        if (_lookingBack)
        {
            // Back behind the kart at once; a damped swing round would show the sides for a second.
            _lookingBack = false;
            transform.rotation = ChaseCameraMath.LevelRotation(transform.rotation, kartYaw);
            transform.position = ChaseCameraMath.Seat(kartT.position, ChaseCameraMath.YawRadians(transform.rotation), distance);
            velocity = Vector3.Zero;
        }

        transform.rotation = ChaseCameraMath.ChaseRotation(transform.rotation, kartYaw, kart.BodyVelocity, kart.maxSpeed, frameTime);
        var goal = ChaseCameraMath.Seat(kartT.position, ChaseCameraMath.YawRadians(transform.rotation), distance);
        if (frameTime > 0f)
            transform.position = Vec3.SmoothDamp(transform.position, goal, ref velocity, ChaseCameraMath.PositionSmoothTime, float.PositiveInfinity, frameTime);
        KeepOutOfGeometry(kartT.position);
        float fovVelocity = 0f;
        if (frameTime > 0f)
            FieldOfView = Mathf.SmoothDamp(FieldOfView, startFov + ChaseCameraMath.FovPerTurbo * kart.turbo, ref fovVelocity, ChaseCameraMath.FovSmoothTime, float.PositiveInfinity, frameTime);
    }

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private bool _lookingBack;

    /// <summary>The view behind: the camera seated ahead of the kart on its heading, looking back over it.</summary>
    private void LookBack(Vector3 kartPosition, float kartYaw)
    {
        if (!_lookingBack) _chaseRotation = transform.rotation;
        _lookingBack = true;
        transform.rotation = ChaseCameraMath.LevelRotation(_chaseRotation, kartYaw + 180f);
        transform.position = ChaseCameraMath.Seat(kartPosition, kartYaw * Mathf.Deg2Rad + MathF.PI, distance);
        velocity = Vector3.Zero;
        KeepOutOfGeometry(kartPosition);
    }

    private Quaternion _chaseRotation = Quaternion.Identity;

    /// <summary>
    /// Pulls the camera toward the kart, in front of the first static thing (a trunk, a crown, a hill, a wall)
    /// between the two, so the view never starts inside geometry. Karts are left out: one passing behind would
    /// jerk the view in and out.
    /// </summary>
    private void KeepOutOfGeometry(Vector3 kartPosition)
    {
        var pivot = kartPosition + new Vector3(0f, ChaseCameraMath.PivotHeight, 0f);
        var toCamera = transform.position - pivot;
        float length = toCamera.Length();
        if (!(length > ChaseCameraMath.ClearMargin)) return;
        var direction = toCamera / length;
        int n = Physics.RaycastNonAlloc(pivot, direction, _hits, length + ChaseCameraMath.ClearMargin);
        for (int i = 0; i < n; i++)
        {
            if (_hits[i].rigidbody is not null) continue;
            float clear = _hits[i].distance - ChaseCameraMath.ClearMargin;
            if (clear < length) transform.position = pivot + direction * MathF.Max(clear, 0f);
            return;
        }
    }

    /// <summary>Snaps the scene's camera behind its kart, on the kart's own heading (after a reset).</summary>
    public static void resetCamera()
    {
        var cam = Instance;
        if (!cam.IsAlive() || !cam!.player.IsAlive()) return;
        var t = cam.player!.transform;
        cam.transform.position = ChaseCameraMath.Seat(t.position, ChaseCameraMath.YawRadians(t.rotation), cam.distance);
    }
}

using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    /// <summary>How fast the rider's lean follows the steering: 0.05 a frame at 60 frames a second.</summary>
    public const float LeanRate = 3f;

    /// <summary>The visual wheels: front left, rear right, front right, rear left; empty entries when not all are set.</summary>
    public Transform?[] wheelTransform = new Transform?[4];
    /// <summary>Distance the wheels have rolled, in units (forward positive).</summary>
    public float x;
    /// <summary>The smoothed steering the rider leans by, in [-1, 1].</summary>
    public float a;
    /// <summary>The engine's sound.</summary>
    public AudioSource? aaudio;
    public int gear = 1;
    public PlayerAnimController? Anim;

    /// <summary>Speed along the kart's own heading (negative in reverse).</summary>
    public float ForwardSpeed => Vector3.Dot(BodyVelocity, transform.forward);

    private double _rolled;
    private int _rollFrame = -1;
    private int _spinFrame = -1;
    private float _spinSpeed = float.NaN;
    private Vector3 _spinAxis;
    private Quaternion _spin = Quaternion.Identity;

    /// <summary>This frame's distance, added once, by whichever asks first: the wheels or the kart's own step.</summary>
    private void Roll()
    {
        int frame = Time.frameCount;
        if (frame == _rollFrame) return;
        _rollFrame = frame;
        float step = ForwardSpeed * Time.deltaTime;
        x += step;
        _rolled += step;
    }

    /// <summary>
    /// A wheel's roll for the distance driven so far: <paramref name="degreesPerUnit"/> times <see cref="x"/> about
    /// <paramref name="axis"/>. Worked out once a frame for all the kart's wheels alike.
    /// </summary>
    public Quaternion WheelSpin(float degreesPerUnit, Vector3 axis)
    {
        Roll();
        int frame = Time.frameCount;
        if (frame == _spinFrame && degreesPerUnit == _spinSpeed && axis == _spinAxis) return _spin;
        _spinFrame = frame;
        _spinSpeed = degreesPerUnit;
        _spinAxis = axis;
        // Wrapped in double precision before it becomes a rotation, so a long race keeps a smooth roll.
        _spin = Quat.AngleAxis((float)(degreesPerUnit * _rolled % 360.0), axis);
        return _spin;
    }

    private void FindPresentation()
    {
        Anim = GetComponentInChildren<PlayerAnimController>();
        aaudio = GetComponent<AudioSource>();
    }

    private void StartEngineSound()
    {
        var source = aaudio;
        if (source is null) return;
        // Only the player's own engine is heard everywhere alike; the others come from where their karts are.
        source.spatialBlend = IsLocalPlayer ? 0f : 1f;
        source.loop = true;
        source.Play();
    }

    // PERF: every kart, every frame; no allocation.
    protected override void LateUpdate()
    {
        // A remote kart's newest report is applied at the end of the frame it came in.
        if (Online) ApplyPendingInput();
        float dt = Time.deltaTime;
        Roll();
        if (wheelTransform.Length > 0 && wheelTransform[0] is not null)
        {
            float target = horizontal;
            a = Mathf.MoveTowards(a, target, LeanRate * dt);
            a = Math.Clamp(a, -1f, 1f);
            if (Anim is not null) Anim.Turning = a;
        }
        EngineSoundStep();
    }

    private void EngineSoundStep()
    {
        var source = aaudio;
        if (source is null) return;
        source.mute = GameManager.mute || Time.timeScale <= 0f;
        gear = EngineSound.Gear(maxSpeed, mySpeed);
        source.pitch = EngineSound.Pitch(maxSpeed, mySpeed, IsGrounded);
    }
}

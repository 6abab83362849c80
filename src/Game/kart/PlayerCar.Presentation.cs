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
        if (wheelTransform.Length > 0 && wheelTransform[0] is not null)
        {
            x += ForwardSpeed * dt;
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

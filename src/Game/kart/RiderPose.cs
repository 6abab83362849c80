using System.Numerics;
using KartRace.Engine.Animation;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;

namespace KartRace.Game.Kart;

/// <summary>
/// Turns the rider's animator into a pose about the seat: the clips' lift, flips, spins and rolls, plus a lean
/// into the turn from "Turning" and a crouch from "Speed" and "nitro". Runs when the animator has been sampled.
/// </summary>
public sealed class RiderPose : Behaviour
{
    public const float LeanDegrees = 22f, LeanShift = 0.12f, CrouchDegrees = 10f, CrouchDrop = 0.07f, NitroDegrees = 10f;

    private Animator? _animator;
    private Vector3 _basePosition;
    private Quaternion _baseRotation;
    private Action<Animator>? _apply;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _basePosition = transform.localPosition;
        _baseRotation = transform.localRotation;
        _apply = Apply;
    }

    protected override void OnEnable()
    {
        if (_animator is not null) _animator.evaluated += _apply;
    }

    protected override void OnDisable()
    {
        if (_animator is not null) _animator.evaluated -= _apply;
    }

    private void Apply(Animator a)
    {
        float turning = Math.Clamp(a.GetFloat(RiderAnimation.TurningParam), -1f, 1f);
        float crouch = Mathf.Clamp01(a.GetFloat(RiderAnimation.SpeedParam));
        float nitro = Mathf.Clamp01(a.GetFloat(RiderAnimation.NitroParam) / 5f);
        float lift = a.GetChannel(RiderAnimation.Lift) - crouch * CrouchDrop;
        float pitch = a.GetChannel(RiderAnimation.Pitch) + crouch * CrouchDegrees + nitro * NitroDegrees;
        float roll = a.GetChannel(RiderAnimation.Roll) + turning * LeanDegrees;
        float slide = a.GetChannel(RiderAnimation.Slide) + turning * LeanShift;
        transform.localPosition = _basePosition + new Vector3(slide, lift, 0f);
        // Roll is "leaning right" positive; about +z a positive angle lifts the right side, so it is negated.
        transform.localRotation = _baseRotation * Quat.Euler(pitch, a.GetChannel(RiderAnimation.Yaw), -roll);
    }
}

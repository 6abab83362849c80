/*
 * Each late frame turns the parent kart's forward speed into wheel roll and its steering input
 * into front-wheel yaw; with no PlayerCar found, the wheels stay as they are.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Kart;

/// <summary>Spins a kart's visual wheels with its speed and turns the front pair with its steering.</summary>
public sealed class KartWheels : Behaviour
{
    /// <summary>Steering lock of the front wheels in degrees.</summary>
    public const float SteerLock = 25f;

    public Transform? frontLeft, frontRight, rearLeft, rearRight;
    public float radius = 0.4f;

    private PlayerCar? _car;
    private float _spin;
    private float _steer;

    protected override void Awake() => _car = GetComponentInParent<PlayerCar>();

    protected override void LateUpdate()
    {
        var car = _car;
        if (car is null) return;
        float dt = Time.deltaTime;
        float forwardSpeed = Vector3.Dot(car.BodyVelocity, transform.forward);
        // Distance over radius gives radians, so radius must not be zero: 10 units/s for 0.02 s at
        // 0.4 is 0.5 rad, about 28.6 degrees.
        _spin = (_spin + forwardSpeed * dt / radius * Mathf.Rad2Deg) % 360f;
        // Centre to full lock takes 25/150, about 0.17 s.
        _steer = Mathf.MoveTowards(_steer, car.horizontal * SteerLock, 150f * dt);
        var spin = Quat.Euler(_spin, 0f, 0f);
        // Roll applies first, then yaw, so the axle turns with the steering and stays level.
        var steer = Quat.Euler(0f, _steer, 0f) * spin;
        if (frontLeft is not null) frontLeft.localRotation = steer;
        if (frontRight is not null) frontRight.localRotation = steer;
        if (rearLeft is not null) rearLeft.localRotation = spin;
        if (rearRight is not null) rearRight.localRotation = spin;
    }
}

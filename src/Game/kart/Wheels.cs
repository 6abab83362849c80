using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Kart;

/// <summary>
/// A visual wheel: rolls with the kart's forward speed and, on the front axle, steers on a pivot of its own.
/// The roll follows the distance the kart has driven (forward speed times frame time, summed by the kart), so it
/// looks the same at any frame rate, stops when the kart stops and runs backwards in reverse. A wheel with no kart
/// above it (a display model) stands still.
/// </summary>
public sealed class Wheels : Behaviour
{
    public bool front;
    public bool turnaround;
    /// <summary>Spin axis in the wheel's own space.</summary>
    public Vector3 axis = Vec3.right;
    /// <summary>Degrees of spin per unit driven: 360 / (2 pi r) rolls a wheel of radius r without slipping.</summary>
    public float wheelSpeed = 1f;
    /// <summary>Steering angle in degrees at full steering input.</summary>
    public float tiltAmount = 30f;
    /// <summary>Steer by rolling about the pivot's z axis instead of turning about its y axis.</summary>
    public bool motor;

    public PlayerCar? pcar;
    public SceneObject? parentGO;

    private Quaternion _rest = Quaternion.Identity;
    private float _steer = float.NaN;

    /// <summary>Degrees of spin for a wheel of this radius per unit driven.</summary>
    public static float RollingSpeed(float radius) => radius > 0f ? Mathf.Rad2Deg / radius : 0f;

    protected override void Start()
    {
        pcar = GetComponentInParent<PlayerCar>();
        _rest = transform.localRotation;
        if (!front) return;
        parentGO = new SceneObject(name + " pivot");
        parentGO.transform.SetParent(transform.parent, false);
        parentGO.transform.localRotation = Quaternion.Identity;
        parentGO.transform.position = transform.position;
        transform.SetParent(parentGO.transform, true);
    }

    // PERF: 24 wheels a race; the kart works out each spin once a frame and the pivot turns only on a change.
    protected override void Update()
    {
        var car = pcar;
        if (car is null) return;
        transform.localRotation = _rest * car.WheelSpin(turnaround ? -wheelSpeed : wheelSpeed, axis);
        if (parentGO is null) return;
        float steer = car.horizontal * tiltAmount;
        if (steer == _steer) return;
        _steer = steer;
        // The pivot is made unturned, so the steer is its whole rotation about its up (or, for a motor, forward) axis.
        parentGO.transform.localRotation = Quat.AngleAxis(steer, motor ? Vec3.forward : Vec3.up);
    }
}

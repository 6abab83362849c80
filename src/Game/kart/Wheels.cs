using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Kart;

/// <summary>
/// A visual wheel: rolls with the kart's forward speed and, on the front axle, steers on a pivot of its own.
/// The roll is the distance driven this frame (forward speed times frame time), so it looks the same at any frame
/// rate, stops when the kart stops and runs backwards in reverse. A wheel with no kart above it (a display model)
/// stands still.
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

    /// <summary>Degrees of spin for a wheel of this radius per unit driven.</summary>
    public static float RollingSpeed(float radius) => radius > 0f ? Mathf.Rad2Deg / radius : 0f;

    protected override void Start()
    {
        pcar = GetComponentInParent<PlayerCar>();
        if (!front) return;
        parentGO = new SceneObject(name + " pivot");
        parentGO.transform.SetParent(transform.parent, false);
        parentGO.transform.localRotation = Quaternion.Identity;
        parentGO.transform.position = transform.position;
        transform.SetParent(parentGO.transform, true);
    }

    protected override void Update()
    {
        var car = pcar;
        if (car is null) return;
        float degrees = wheelSpeed * car.ForwardSpeed * Time.deltaTime;
        if (turnaround) degrees = -degrees;
        if (degrees != 0f) transform.localRotation *= Quat.AngleAxis(degrees, axis);
        if (parentGO is null) return;
        var e = parentGO.transform.localEulerAngles;
        float steer = car.horizontal * tiltAmount;
        parentGO.transform.localEulerAngles = motor ? new Vector3(e.X, e.Y, steer) : new Vector3(e.X, steer, e.Z);
    }
}

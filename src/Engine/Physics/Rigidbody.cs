using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and below it (down to another rigid body) form
/// its shape. The transform and the body stay in step: the physics step writes the pose to the transform, and
/// setting the transform's position or rotation teleports the body (keeping its velocity).
/// Forces added in FixedUpdate act in that same physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity, _angularVelocity;
    private Vector3? _authoredCenterOfMass;
    private Vector3 _authoredInertia = Vector3.One;
    private Quaternion _authoredInertiaRotation = Quaternion.Identity;
    private bool _inertiaAuthored;
    private bool _warnedBadInput;

    /// <summary>
    /// Linear drag: every physics step the velocity is multiplied by 1 / (1 + drag * dt). Default 0.
    /// </summary>
    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
    }
    private float _drag;

    /// <summary>Angular drag, the same rule for the angular velocity. Default 0.05.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
    }
    private float _angularDrag = 0.05f;

    /// <summary>The largest angular speed in rad/s the body may reach (default 7).</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : _maxAngularVelocity;
    }
    private float _maxAngularVelocity = 7f;

    /// <summary>Whether gravity (<see cref="Physics.gravity"/>) acts on the body.</summary>
    public bool useGravity { get; set; } = true;

    /// <summary>Mass in kilograms (default 1). A derived inertia tensor scales with it.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            _mass = MathF.Max(value, 1e-6f);
            if (Body is not null && !ShapesDirty) PhysicsWorld.Instance.ApplyMassProperties(this);
        }
    }

    /// <summary>
    /// A kinematic body ignores forces, gravity and collisions and moves only with its transform (or
    /// <see cref="MovePosition"/>). A velocity set meanwhile is kept and resumes when the body is made dynamic again.
    /// </summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (Body is not null) PhysicsWorld.Instance.SwitchKinematic(this, value);
            _isKinematic = value;
        }
    }

    /// <summary>Linear velocity in world space (zero while asleep).</summary>
    public Vector3 velocity
    {
        get
        {
            if (Body is null || _isKinematic) return _velocity;
            return Body.IsActive ? Body.Velocity.ToV() : Vector3.Zero;
        }
        set
        {
            if (!Vec3Finite(value)) { WarnBadInput("velocity"); return; }
            if (Body is null || _isKinematic) _velocity = value;
            else Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in world space, rad/s (zero while asleep).</summary>
    public Vector3 angularVelocity
    {
        get
        {
            if (Body is null || _isKinematic) return _angularVelocity;
            return Body.IsActive ? Body.AngularVelocity.ToV() : Vector3.Zero;
        }
        set
        {
            if (!Vec3Finite(value)) { WarnBadInput("angularVelocity"); return; }
            value = ClampLength(value, _maxAngularVelocity);
            if (Body is null || _isKinematic) _angularVelocity = value;
            else Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local axes (unscaled). Derived from the non-trigger colliders by volume
    /// until set; setting it keeps the transform where it is.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            EnsureBuilt();
            return _authoredCenterOfMass ?? CenterOfMass;
        }
        set
        {
            if (!Vec3Finite(value)) { WarnBadInput("centerOfMass"); return; }
            _authoredCenterOfMass = value;
            MarkShapesDirty();
        }
    }

    /// <summary>Goes back to the centre of mass derived from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _authoredCenterOfMass = null;
        MarkShapesDirty();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            EnsureBuilt();
            var t = transform;
            return t.position + Vector3.Transform(_authoredCenterOfMass ?? CenterOfMass, t.rotation);
        }
    }

    /// <summary>
    /// Principal moments of inertia (kg m^2) about the centre of mass, in the axes of <see cref="inertiaTensorRotation"/>.
    /// Derived from the colliders and the mass until set; setting it (or the rotation) authors the tensor, which
    /// then no longer follows mass or collider changes.
    /// </summary>
    public Vector3 inertiaTensor
    {
        get
        {
            if (_inertiaAuthored) return _authoredInertia;
            EnsureBuilt();
            return DerivedInertiaDiagonal * _mass;
        }
        set
        {
            if (!Vec3Finite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f) { WarnBadInput("inertiaTensor"); return; }
            if (!_inertiaAuthored) _authoredInertiaRotation = inertiaTensorRotation;
            _authoredInertia = value;
            _inertiaAuthored = true;
            if (Body is not null && !ShapesDirty) PhysicsWorld.Instance.ApplyMassProperties(this);
        }
    }

    /// <summary>The rotation of the inertia tensor's principal axes relative to the object.</summary>
    public Quaternion inertiaTensorRotation
    {
        get
        {
            if (_inertiaAuthored) return _authoredInertiaRotation;
            EnsureBuilt();
            return DerivedInertiaRotation;
        }
        set
        {
            if (!_inertiaAuthored)
            {
                EnsureBuilt();
                _authoredInertia = DerivedInertiaDiagonal * _mass;
            }
            _authoredInertiaRotation = Quaternion.Normalize(value);
            _inertiaAuthored = true;
            if (Body is not null && !ShapesDirty) PhysicsWorld.Instance.ApplyMassProperties(this);
        }
    }

    /// <summary>Goes back to the inertia tensor derived from the colliders and the mass.</summary>
    public void ResetInertiaTensor()
    {
        _inertiaAuthored = false;
        if (Body is not null && !ShapesDirty) PhysicsWorld.Instance.ApplyMassProperties(this);
    }

    /// <summary>The body's position (the transform's world position).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>The body's rotation (the transform's world rotation).</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>
    /// Kinematic bodies: moves to <paramref name="target"/> during the next physics step, pushing what is in the way.
    /// Dynamic bodies: teleports.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!Vec3Finite(target)) { WarnBadInput("MovePosition"); return; }
        if (!_isKinematic || Body is null) { transform.position = target; return; }
        MoveTargetPosition = target;
        HasMovePosition = true;
    }

    /// <summary>Kinematic bodies: turns to <paramref name="target"/> during the next physics step. Dynamic bodies: sets it.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!_isKinematic || Body is null) { transform.rotation = target; return; }
        MoveTargetRotation = Quaternion.Normalize(target);
        HasMoveRotation = true;
    }

    /// <summary>Adds a force in world space; see <see cref="ForceMode"/>. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Vec3Finite(force)) { WarnBadInput("AddForce"); return; }
        float dt = Time.fixedDeltaTime;
        PendingLinear += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        HasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, PoseRotation), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque in world space (N m for <see cref="ForceMode.Force"/>). Ignored by kinematic bodies.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Vec3Finite(torque)) { WarnBadInput("AddTorque"); return; }
        float dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngular += torque * dt; break;
            default: PendingAngular += torque; break;
        }
        HasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, PoseRotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// Adds a force at a world point: the force, plus the torque it makes about the centre of mass. The
    /// mass-independent modes act as the force or impulse of that size times the mass.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Vec3Finite(force) || !Vec3Finite(position)) { WarnBadInput("AddForceAtPosition"); return; }
        if (mode == ForceMode.Acceleration) { force *= _mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= _mass; mode = ForceMode.Impulse; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Whether the body is asleep (at rest and not simulated until something touches or pushes it).</summary>
    public bool IsSleeping() => Body is not null && !_isKinematic && !Body.IsActive;

    /// <summary>Puts the body to sleep.</summary>
    public void Sleep()
    {
        if (Body is not null && !_isKinematic) Body.SetActivationState(false);
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    // ---- facade state ----

    internal RigidBody? Body;
    internal bool Registered;
    internal readonly List<Collider> Colliders = new(2);
    internal bool ShapesDirty = true;

    /// <summary>Centre of mass derived from the colliders (local, unscaled).</summary>
    internal Vector3 CenterOfMass;
    internal JSymmetricMatrix DerivedInertiaUnit;
    internal Vector3 DerivedInertiaDiagonal = new(0.1f);
    internal Quaternion DerivedInertiaRotation = Quaternion.Identity;
    internal bool HasDerivedInertia;

    internal Vector3 PendingLinear, PendingAngularImpulse, PendingAngular;
    internal bool HasPending;

    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal bool HasMovePosition, HasMoveRotation, MovingThisStep;

    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal int SyncedVersion = -1;

    internal Vector3 StepVelocity;
    internal bool HasStayListener;

    internal Vector3 AppliedCenterOfMass => _authoredCenterOfMass ?? CenterOfMass;
    internal bool InertiaAuthored => _inertiaAuthored;
    internal Vector3 AuthoredInertia => _authoredInertia;
    internal Quaternion AuthoredInertiaRotation => _authoredInertiaRotation;
    internal bool CenterOfMassAuthored => _authoredCenterOfMass.HasValue;

    /// <summary>Velocity kept while kinematic (or before the body exists).</summary>
    internal Vector3 HeldVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal Vector3 HeldAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    internal void ClearPending()
    {
        PendingLinear = PendingAngularImpulse = PendingAngular = Vector3.Zero;
        HasPending = false;
    }

    // The transform is the truth between steps: game code may have turned it since the last one.
    private Quaternion PoseRotation => transform.rotation;

    private void EnsureBuilt()
    {
        if (Registered) PhysicsWorld.Instance.SyncStructure();
    }

    private void MarkShapesDirty()
    {
        ShapesDirty = true;
        if (Registered) PhysicsWorld.Instance.BodyChanged(this);
    }

    private void WarnBadInput(string what)
    {
        if (_warnedBadInput) return;
        _warnedBadInput = true;
        Log.Warning($"Rigidbody on '{name}': ignored a non-finite or invalid {what}.");
    }

    private static bool Vec3Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static Vector3 ClampLength(Vector3 v, float max)
    {
        float lenSq = v.LengthSquared();
        return lenSq > max * max ? v * (max / MathF.Sqrt(lenSq)) : v;
    }

    protected internal override void OnEngineEnable() => PhysicsWorld.Instance.AddBody(this);

    protected internal override void OnEngineDisable() => PhysicsWorld.Instance.RemoveBody(this);
}

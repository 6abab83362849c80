using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

/// <summary>
/// Owns the library's world and mirrors the scene's rigid bodies and colliders into it. It is the engine system
/// that runs the physics step in each fixed step: pose and force sync, the library's step, pose write-back, then
/// trigger and contact notices. Everything here runs on the main thread.
/// </summary>
/// <remarks>
/// Library settings, and why:
/// - <see cref="SolveMode.Deterministic"/>: the same scene stepped twice (even in another process) gives the
///   same bits, for replays and tests; it costs a few per cent.
/// - two substeps of the solver per step: halves the resting sink of heavy bodies (about 4 mm instead of 9 mm
///   for a 100 kg kart box) for about 15 % more solve time.
/// - solver iterations (6, 4), the library's default: fewer let stacks collapse and sliding boxes drift.
/// - the library's triangle edge filter stays in the narrow phase (wrapped, never replaced): without it boxes snag
///   on the inner edges of a mesh.
/// - sleeping stays on, except for bodies whose objects listen for stay notices: those must hear every step.
/// - single-threaded by default (<see cref="Physics.multithreaded"/>): a race has few bodies, and the library's
///   worker threads would spin on every core between steps of a headless run.
/// </remarks>
internal sealed partial class PhysicsWorld : IEngineSystem
{
    private const int Substeps = 2;
    private static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(3650);

    private static PhysicsWorld? _instance;

    private World? _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pendingResolve = new();
    private readonly ContactPairs _pairs = new();
    private readonly List<Jitter2.Collision.Shapes.RigidBodyShape> _buildShapes = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private FacadeNarrowPhaseFilter? _narrowFilter;
    private PairSetTrim? _pairSetTrim;

    private bool _structureDirty;
    private bool _shapesDirty;
    private int _seenHierarchyVersion = int.MinValue;
    private int _stepIndex;
    private bool _stepping;
    private bool _dispatching;

    private PhysicsWorld()
    {
        _onBeginCollide = OnBeginCollide;
        InitQueries();
    }

    /// <summary>Makes sure the system exists, so an engine reset also resets the physics settings.</summary>
    public static void EnsureRegistered() => _ = Instance;

    /// <summary>The one physics system, registered with the frame loop on first use.</summary>
    public static PhysicsWorld Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new PhysicsWorld();
                GameLoop.AddSystem(_instance);
            }
            return _instance;
        }
    }

    /// <summary>Runs before other systems' fixed-step hooks so their step sees the new poses and notices.</summary>
    public int Order => -100;

    internal World World => _world ??= CreateWorld();

    internal bool IsStepping => _stepping;

    internal int LibraryBodyCount => _world?.RigidBodies.Count ?? 0;

    private World CreateWorld()
    {
        var world = new World
        {
            // Gravity, drag and forces are integrated by the facade before each step (see Step).
            Gravity = JVector.Zero,
            SubstepCount = Substeps,
            SolverIterations = (6, 4),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        _narrowFilter = new FacadeNarrowPhaseFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = _narrowFilter;
        world.DynamicTree.Filter = PairFilter.Allows;
        _pairSetTrim = new PairSetTrim(world.DynamicTree);
        return world;
    }

    public void OnFixedStep(float dt) => Step(dt);

    public void OnReset()
    {
        // Objects were marked destroyed without their hooks: forget them all.
        _world?.Dispose();
        _world = null;
        _narrowFilter = null;
        _pairSetTrim = null;
        _bodies.Clear();
        _colliders.Clear();
        _pendingResolve.Clear();
        _pairs.Clear();
        Array.Clear(_triggerShapes);
        _triggerShapeCount = 0;
        _structureDirty = false;
        _shapesDirty = false;
        _seenHierarchyVersion = int.MinValue;
        _flagsStale = true;
        var moved = Transform.MovedWatched;
        for (int i = 0; i < moved.Count; i++) moved[i].ClearMovedWatched();
        moved.Clear();
        _stepIndex = 0;
        _stepping = false;
        _dispatching = false;
        ResetQueries();
        Physics.ResetSettings();
    }

    // ---------------------------------------------------------------- registration

    public void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Attached = null;
        c.ShapeDirty = true;
        c.RefreshCachedFlags();
        _colliders.Add(c);
        _flagsStale = true;
        // PERF: only this collider's body needs finding; a race turns pooled items on and off all the time.
        _pendingResolve.Add(c);
        _shapesDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        WakeBodiesTouching(c);
        _pairs.EndPairsOf(c);
        if (c.Attached is null && c.StaticBody is not null && !c.ShapeDirty) Park(c);
        else Detach(c);
        _colliders.Remove(c);
        c.Registered = false;
        _flagsStale = true;
    }

    /// <summary>A collider going away for good: a library body kept for its return is given back.</summary>
    public void ForgetCollider(Collider c)
    {
        if (c.Registered || c.StaticBody is not { } body) return;
        if (_world is not null && ReferenceEquals(body.World, _world)) _world.Remove(body);
        c.StaticBody = null;
        c.Parked = c.ShapesKept = false;
        c.Shapes.Clear();
        c.ShapeDirty = true;
    }

    /// <summary>
    /// Takes a switched-off static collider's shapes out of the world but keeps them and its library body, so a
    /// pooled object switched on again costs no new body or shapes.
    /// </summary>
    private static void Park(Collider c)
    {
        var body = c.StaticBody!;
        for (int i = 0; i < c.Shapes.Count; i++) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.Parked = true;
        c.ShapeDirty = true;
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.Registered) return;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        // Friction and bounciness are combined per collider pair when contacts begin (the library would take the max).
        body.Friction = 0f;
        body.Restitution = 0f;
        body.DeactivationTime = SleepDelay;
        body.BeginCollide += _onBeginCollide;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var t = rb.transform;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        if (!rb.isKinematic)
        {
            body.Velocity = rb.HeldVelocity.ToJ();
            body.AngularVelocity = rb.HeldAngularVelocity.ToJ();
        }
        rb.Body = body;
        rb.Registered = true;
        rb.ShapesDirty = true;
        rb.SyncedVersion = -1;
        _bodies.Add(rb);
        _structureDirty = true;
        _shapesDirty = true;
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (!rb.Registered) return;
        var body = rb.Body!;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            c.Attached = null;
            if (c.IsMesh) c.Shapes.Clear();
            else c.ShapesKept = true;
            c.ShapeDirty = true;
        }
        rb.Colliders.Clear();
        body.BeginCollide -= _onBeginCollide;
        _world!.Remove(body);
        rb.Body = null;
        rb.Registered = false;
        // A body switched off and on again starts at rest, as a pooled object expects.
        rb.HeldVelocity = Vector3.Zero;
        rb.HeldAngularVelocity = Vector3.Zero;
        rb.ClearPending();
        rb.HasMovePosition = rb.HasMoveRotation = rb.MovingThisStep = false;
        _bodies.Remove(rb);
        _structureDirty = true;
        _shapesDirty = true;
    }

    public void ColliderChanged(Collider c) => _shapesDirty = true;

    public void BodyChanged(Rigidbody rb) => _shapesDirty = true;

    /// <summary>Switches a registered body between dynamic and kinematic, carrying the velocity across.</summary>
    public void SwitchKinematic(Rigidbody rb, bool kinematic)
    {
        var body = rb.Body!;
        if (kinematic)
        {
            rb.HeldVelocity = body.IsActive ? body.Velocity.ToV() : Vector3.Zero;
            rb.HeldAngularVelocity = body.IsActive ? body.AngularVelocity.ToV() : Vector3.Zero;
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.ClearPending();
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = rb.HeldVelocity.ToJ();
            body.AngularVelocity = rb.HeldAngularVelocity.ToJ();
            body.SetActivationState(true);
            rb.HasMovePosition = rb.HasMoveRotation = rb.MovingThisStep = false;
        }
        // Mesh colliders take part only on kinematic bodies.
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            if (rb.Colliders[i].IsMesh)
            {
                rb.ShapesDirty = true;
                _shapesDirty = true;
                break;
            }
        }
    }

    private void Detach(Collider c)
    {
        if (c.Attached is { } rb)
        {
            if (rb.Body is not null)
            {
                // Shapes kept from before may not be on the body yet (attached, not rebuilt).
                for (int i = 0; i < c.Shapes.Count; i++)
                {
                    if (ReferenceEquals(c.Shapes[i].RigidBody, rb.Body)) rb.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                }
            }
            rb.Colliders.Remove(c);
            rb.ShapesDirty = true;
            _shapesDirty = true;
            c.Attached = null;
        }
        if (c.StaticBody is { } staticBody)
        {
            if (_world is not null && ReferenceEquals(staticBody.World, _world)) _world.Remove(staticBody);
            c.StaticBody = null;
        }
        c.Parked = false;
        // A box, sphere or capsule keeps its shapes, out of every body, for its next build (see CanReuseShapes).
        if (c.IsMesh) c.Shapes.Clear();
        else c.ShapesKept = true;
        c.ShapeDirty = true;
    }

    private void WakeBodiesTouching(Collider c)
    {
        // A body resting on something that vanishes or moves must fall or follow.
        _pairs.ForEachPartner(c, static partner => partner.Attached?.Body?.SetActivationState(true));
    }

    // ---------------------------------------------------------------- shape ownership

    /// <summary>The collider behind a shape id on a body: the static host's own, or one of a rigid body's.</summary>
    internal static Collider? Resolve(RigidBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb:
                var list = rb.Colliders;
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i].OwnsShape(shapeId)) return list[i];
                }
                return null;
            default:
                return null;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        var a = Resolve(arbiter.Body1, cd.Key.Key1);
        var b = Resolve(arbiter.Body2, cd.Key.Key2);
        if (a is null || b is null) return;
        cd.Friction = CombinedFriction(a, b);
        cd.Restitution = CombinedBounciness(a, b);
    }

    /// <summary>Friction of a pair: the average, so a slippery surface stays slippery under a grippy tyre.</summary>
    internal static float CombinedFriction(Collider a, Collider b) => 0.5f * (a.friction + b.friction);

    /// <summary>Bounciness of a pair: the average.</summary>
    internal static float CombinedBounciness(Collider a, Collider b) => 0.5f * (a.CachedBounciness + b.CachedBounciness);
}

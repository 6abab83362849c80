using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders under a <see cref="Rigidbody"/> (on its object or below it) move
/// with that body and form one compound body; the others are static and follow their transforms when moved.
/// The collider's layer is its object's <see cref="SceneObject.layer"/>. Disabling the collider or deactivating its
/// object ends its contacts and overlaps at once: the other side gets its exit notice then, and nothing comes later.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    private protected Collider() => Id = Interlocked.Increment(ref _nextId);

    /// <summary>
    /// A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and has no collision response. Triggers add nothing to
    /// their body's mass, centre of mass or inertia.
    /// </summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            FlagChanges++;
            MarkShapeDirty();
        }
    }

    /// <summary>Friction coefficient (0 = ice). Two colliders in contact use the average of theirs. Default 0.6.</summary>
    public float friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? MathF.Max(0f, value) : _friction;
    }

    /// <summary>How much of the approach speed comes back after an impact, 0..1. Two colliders use the average. Default 0.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            float next = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _bounciness;
            if (next == _bounciness) return;
            _bounciness = next;
            FlagChanges++;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (Registered) PhysicsWorld.Instance.SyncStructure();
            return Attached;
        }
    }

    // ---- facade state (main thread, except the cached flags the library's filters read) ----

    /// <summary>Creation order: the stable key that orders pairs and notices.</summary>
    internal readonly int Id;

    internal bool Registered;
    internal Rigidbody? Attached;
    internal RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool ShapeDirty = true;
    /// <summary>A setting that shapes depend on changed since they were built.</summary>
    internal bool ShapeEdited = true;
    /// <summary>Switched off with its static body and shapes kept out of the world for its return.</summary>
    internal bool Parked;
    /// <summary>Its shapes were taken off a body (the collider or the body switched off) and kept for its return.</summary>
    internal bool ShapesKept;
    internal int SeenTransformVersion = -1;
    internal Matrix4x4 BuiltPlacement;

    internal int CachedLayer;
    internal bool CachedTrigger;
    internal float CachedBounciness;

    private ulong _firstShapeId, _lastShapeId;
    private HashSet<ulong>? _scatteredShapeIds;

    internal SceneObject Object => gameObject;

    /// <summary>Builds this collider's shapes for a body frame; <paramref name="com"/> is subtracted from every point.</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into);

    /// <summary>Mesh colliders cannot move dynamically; their bodies must be static or kinematic.</summary>
    internal virtual bool IsMesh => false;

    internal void SetShapes(List<RigidBodyShape> built)
    {
        Shapes.Clear();
        Shapes.AddRange(built);
        _scatteredShapeIds = null;
        if (Shapes.Count == 0)
        {
            _firstShapeId = 1;
            _lastShapeId = 0;
            return;
        }
        _firstShapeId = Shapes[0].ShapeId;
        _lastShapeId = Shapes[^1].ShapeId;
        // Shapes made in one run get consecutive ids; if anything else made shapes meanwhile, fall back to a set.
        if (_lastShapeId - _firstShapeId != (ulong)(Shapes.Count - 1))
        {
            _scatteredShapeIds = new HashSet<ulong>(Shapes.Count);
            for (int i = 0; i < Shapes.Count; i++) _scatteredShapeIds.Add(Shapes[i].ShapeId);
        }
    }

    internal bool OwnsShape(ulong shapeId) =>
        shapeId >= _firstShapeId && shapeId <= _lastShapeId && (_scatteredShapeIds is null || _scatteredShapeIds.Contains(shapeId));

    /// <summary>Grows when any collider's trigger or bounciness setting changes (physics re-reads its flags then).</summary>
    internal static int FlagChanges;

    internal void RefreshCachedFlags()
    {
        CachedLayer = gameObject.layer;
        CachedTrigger = _isTrigger;
        CachedBounciness = _bounciness;
    }

    /// <summary>Asks for the shapes to be rebuilt before the next step or query.</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        ShapeEdited = true;
        if (Registered) PhysicsWorld.Instance.ColliderChanged(this);
    }

    protected internal override void OnEngineEnable() => PhysicsWorld.Instance.AddCollider(this);

    protected internal override void OnEngineDisable() => PhysicsWorld.Instance.RemoveCollider(this);

    protected internal override void OnEngineDestroy() => PhysicsWorld.Instance.ForgetCollider(this);
}

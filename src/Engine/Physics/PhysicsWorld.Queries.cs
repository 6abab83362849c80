/*
 * Answers ray casts and sphere overlaps from the library's dynamic tree. A ray goes through
 * BeginRay, which checks the input, brings colliders up to date and stores the query's settings in
 * fields; the tree then calls the filter delegates, which read those fields, and MakeHit turns
 * what they accept into a RaycastHit. An overlap takes candidates from a box query and tests them
 * exactly. InitQueries must run before the first ray, because the delegates are null until then.
 * Settings and result lists are shared, so queries must not nest, and a caller must copy a list
 * before the next query.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KartRace.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // PERF: the library's filter delegates are made once; per-query settings live in these fields.
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.RayCastFilterPost _rayCollect = null!;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;
    private Vector3 _rayOrigin, _rayDirection;
    private readonly List<RaycastHit> _rayHits = new();
    private readonly List<Collider> _overlapResults = new();

    private void InitQueries()
    {
        _rayPre = RayAccepts;
        // Turning down distance 0 lets a ray leave a collider it starts inside and go on to what
        // lies beyond.
        _rayPost = static result => result.Lambda > 0f;
        _rayCollect = CollectHit;
    }

    private void ResetQueries()
    {
        _rayHits.Clear();
        _overlapResults.Clear();
        _rayIgnore = null;
    }

    /// <summary>Colliders added or changed take part in queries at once; moved transforms too when asked.</summary>
    public void SyncForQuery(bool includeTransforms = false)
    {
        // During a step the structure is left alone, so a query made then sees the world as it
        // stands.
        if (_stepping || (_colliders.Count == 0 && _bodies.Count == 0)) return;
        SyncStructure();
        if (includeTransforms) SyncPoses();
    }

    /// <summary>
    /// Runs before a shape's own ray test. Layer 2 gives bit 4, which the default ray mask lacks,
    /// so such a collider is skipped here.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        var owner = ShapeOwner.Of(proxy);
        if (owner is null) return false;
        // Live values, not the step's cache: game code may have changed them since the last step.
        if ((_rayMask & (1 << owner.Object.layer)) == 0) return false;
        if (owner.isTrigger && !_rayTriggers) return false;
        // The cast holds because both shape types that have an owner derive from RigidBodyShape;
        // the owner check above must stay first.
        if (_rayIgnore is not null && ((RigidBodyShape)proxy).RigidBody == _rayIgnore) return false;
        return true;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, Rigidbody? ignore)
    {
        if (_colliders.Count == 0) return false;
        // The negated comparison also rejects a NaN distance, while positive infinity passes as
        // "no limit".
        if (!Finite(origin) || !Finite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        SyncForQuery();
        _rayOrigin = origin;
        // A unit direction makes the library's lambda a world distance: (0, 0, 5) becomes (0, 0,
        // 1), so a wall 10 units away reports 10 rather than 2.
        _rayDirection = direction / length;
        _rayMask = layerMask;
        _rayTriggers = triggers;
        // Read after the sync, so it is the body the sync left in place. Null ignores nothing.
        _rayIgnore = ignore?.Body;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers,
        Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, ignore)) return false;
        var tree = World.DynamicTree;
        JVector o = _rayOrigin.ToJ(), d = _rayDirection.ToJ();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // Cleared so that the field does not hold on to the body after the query.
        _rayIgnore = null;
        if (!found || proxy is null) return false;
        hit = MakeHit(proxy, normal, lambda);
        return true;
    }

    /// <summary>Every collider on the ray with its nearest hit, sorted nearest first. The list is reused.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers)
    {
        _rayHits.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, null)) return _rayHits;
        var tree = World.DynamicTree;
        JVector o = _rayOrigin.ToJ(), d = _rayDirection.ToJ();
        // The out values are dropped because CollectHit accepts nothing; the results arrive in
        // _rayHits.
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(o, d, _rayPre, _rayCollect, out _, out _, out _);
        else tree.RayCast(o, d, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        // The sort is not stable, so hits at equal distances may come in either order.
        _rayHits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return _rayHits;
    }

    /// <summary>Records a hit and rejects it, so the tree walk goes on to every other hit.</summary>
    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (!(result.Lambda > 0f)) return false;
        var owner = ShapeOwner.Of(result.Entity);
        if (owner is null) return false;
        // Keeps one entry per collider: a mesh hit at 12 and then at 7 ends up with 7, whatever
        // order the tree visits its triangles in.
        for (int i = 0; i < _rayHits.Count; i++)
        {
            if (_rayHits[i].collider != owner) continue;
            if (result.Lambda < _rayHits[i].distance) _rayHits[i] = MakeHit(result.Entity!, result.Normal, result.Lambda);
            return false;
        }
        _rayHits.Add(MakeHit(result.Entity!, result.Normal, result.Lambda));
        return false;
    }

    private RaycastHit MakeHit(IDynamicTreeProxy proxy, JVector normal, float lambda)
    {
        Vector3 point = _rayOrigin + _rayDirection * lambda;
        Vector3 n = normal.ToV();
        float nl = n.Length();
        // A normal too short to normalize is replaced by one facing back along the ray. The
        // triangle index stays -1 unless a mesh triangle was hit.
        var hit = new RaycastHit
        {
            point = point,
            normal = nl > 1e-12f ? n / nl : -_rayDirection,
            distance = lambda,
            collider = ShapeOwner.Of(proxy)!,
            triangleIndex = -1,
        };
        if (proxy is FacadeTriangle triangle)
        {
            hit.triangleIndex = triangle.SourceIndex;
            hit.barycentricCoordinate = triangle.Barycentric(point);
        }
        return hit;
    }

    /// <summary>Colliders overlapping a sphere, each once. The list is reused.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask, bool triggers)
    {
        _overlapResults.Clear();
        // Negative and NaN radii give an empty list; zero is allowed and becomes a tiny sphere
        // below.
        if (_colliders.Count == 0 || !Finite(center) || !(radius >= 0f) || float.IsInfinity(radius)) return _overlapResults;
        SyncForQuery();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _overlapCandidates.Clear();
        World.DynamicTree.Query(_overlapCandidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JVector c = center.ToJ();
        for (int i = 0; i < _overlapCandidates.Count; i++)
        {
            if (_overlapCandidates[i] is not RigidBodyShape shape) continue;
            var owner = ShapeOwner.Of(shape);
            // A mesh brings one candidate per triangle, so a collider already found skips further
            // exact tests.
            if (owner is null || _overlapResults.Contains(owner)) continue;
            if ((layerMask & (1 << owner.Object.layer)) == 0 || (owner.isTrigger && !triggers)) continue;
            var body = shape.RigidBody;
            if (body is null) continue;
            // The exact test has the sphere at the origin, so the body's position is taken
            // relative to the sphere's centre.
            JVector relative = body.Position - c;
            if (NarrowPhase.Overlap(sphere, shape, body.Orientation, relative)) _overlapResults.Add(owner);
        }
        return _overlapResults;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

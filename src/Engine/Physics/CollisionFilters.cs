using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KartRace.Engine.Physics;

/// <summary>
/// The broad phase's pair test, in place of the library's own: shapes of one body never pair, nor two static ones,
/// nor shapes of colliders whose layers do not collide, nor a trigger's (the facade tests those itself before each
/// step, see PhysicsWorld.FindTriggerOverlaps). The library runs it when a moving shape finds new neighbours, so such
/// pairs never enter its pair set, and again on every pair in each step, which drops a pair at once when a
/// collider's flags change. A change that allows pairs again is followed by a fresh search for the awake shapes'
/// pairs. May run on worker threads: it reads only cached collider flags.
/// </summary>
internal static class PairFilter
{
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> Allows = AllowsPair;

    private static bool AllowsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwner.Of(proxyA, out var bodyA);
        var b = ShapeOwner.Of(proxyB, out var bodyB);
        if (a is null || b is null) return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (bodyA == bodyB) return false;
        // Two static colliders never touch; a level's props and ground would pair by the thousand as it loads.
        if (bodyA is { MotionType: MotionType.Static } && bodyB is { MotionType: MotionType.Static }) return false;
        if (a.CachedTrigger || b.CachedTrigger) return false;
        return Physics.LayersCollide(a.CachedLayer, b.CachedLayer);
    }
}

/// <summary>
/// Runs on every touching pair of shapes: pairs with a trigger (one that became a trigger after its pair was found)
/// are recorded as overlaps and get no contact (no collision response); the others go through the library's triangle edge filter, which keeps bodies from snagging
/// on a mesh's inner edges. May run on worker threads: it reads only cached collider flags.
/// </summary>
internal sealed class FacadeNarrowPhaseFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _physics;
    private readonly INarrowPhaseFilter? _edgeFilter;

    public FacadeNarrowPhaseFilter(PhysicsWorld physics, INarrowPhaseFilter? edgeFilter)
    {
        _physics = physics;
        _edgeFilter = edgeFilter;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = ShapeOwner.Of(shapeA);
        var b = ShapeOwner.Of(shapeB);
        if (a is not null && b is not null && (a.CachedTrigger || b.CachedTrigger))
        {
            _physics.RecordTriggerOverlap(a, b);
            return false;
        }
        if (_edgeFilter is not null && !_edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }
        if (a is not null && b is not null && (a.CachedBounciness > 0f || b.CachedBounciness > 0f))
        {
            // The library fixes a contact's bounciness when the contact is made, before any begin-contact event:
            // set the pair's value on the (new) arbiter now, or the first bounce would use the bodies' value.
            var world = _physics.World;
            // Arbiters are keyed by shape ids in ascending order, first body first.
            var (first, second) = shapeA.ShapeId < shapeB.ShapeId ? (shapeA, shapeB) : (shapeB, shapeA);
            world.GetOrCreateArbiter(first.ShapeId, second.ShapeId, first.RigidBody!, second.RigidBody!, out Arbiter arbiter);
            ref ContactData cd = ref arbiter.Handle.Data;
            cd.Restitution = PhysicsWorld.CombinedBounciness(a, b);
            cd.Friction = PhysicsWorld.CombinedFriction(a, b);
        }
        return true;
    }
}

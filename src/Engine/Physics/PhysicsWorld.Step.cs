using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<(Collider A, Collider B)> _triggerHits = new();
    private readonly HashSet<long> _triggerHitKeys = new();
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    // PERF: the shapes of every trigger, gathered once per step; a body's solid shapes test only these, which is
    // far cheaper than a query of the whole tree (thousands of ground and road triangles) per shape.
    private TriggerEntry[] _triggerShapes = new TriggerEntry[16];
    private int _triggerShapeCount;

    /// <summary>A trigger's shape with its world box as the step starts.</summary>
    private struct TriggerEntry
    {
        public JBoundingBox Box;
        public RigidBodyShape Shape;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds with its notices.</summary>
    public void Step(float dt)
    {
        if (_stepping || _dispatching) throw new InvalidOperationException("Physics cannot be stepped from inside a physics step or its notices.");
        if (!(dt > 0f)) return;
        if (_world is null && _bodies.Count == 0 && _colliders.Count == 0) return;
        _stepping = true;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _stepContacts = 0;
        _stepPoints = 0;
        try
        {
            _stepIndex++;
            _pairs.BeginStep(_stepIndex);
            SyncStructure();
            SyncPoses();
            RefreshColliderFlags();
            PrepareBodies(dt);
            _triggerHits.Clear();
            _triggerHitKeys.Clear();
            FindTriggerOverlaps();

            World.Step(dt, Physics.multithreaded);
            _pairSetTrim?.AfterStep();

            WriteBackPoses(dt);
            GatherContacts();
            HoldNearContacts();
            GatherTriggers();
            _pairs.EndStep();
        }
        finally
        {
            _stepping = false;
        }
        // Notices run game code, which may move, add, remove or query anything; the world is consistent again here.
        _dispatching = true;
        try
        {
            _pairs.Dispatch();
        }
        finally
        {
            _dispatching = false;
        }
        var (slots, pairs) = World.DynamicTree.HashSetInfo;
        PhysicsStats.AddStep((System.Diagnostics.Stopwatch.GetTimestamp() - started) / (double)System.Diagnostics.Stopwatch.Frequency,
            _stepContacts, _stepPoints, pairs, slots);
    }

    private void RefreshColliderFlags()
    {
        // PERF: layers and trigger flags change rarely; between changes only the triggers' boxes are refreshed.
        bool flagsChanged = _seenLayerChanges != SceneObject.LayerChanges || _seenFlagChanges != Collider.FlagChanges ||
            _seenMatrixChanges != Physics.MatrixChanges;
        if (!_flagsStale && !flagsChanged)
        {
            for (int i = 0; i < _triggerShapeCount; i++) _triggerShapes[i].Box = _triggerShapes[i].Shape.WorldBoundingBox;
            return;
        }
        _flagsStale = false;
        _seenLayerChanges = SceneObject.LayerChanges;
        _seenFlagChanges = Collider.FlagChanges;
        _seenMatrixChanges = Physics.MatrixChanges;
        _triggerShapeCount = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.RefreshCachedFlags();
            if (!c.CachedTrigger) continue;
            var shapes = c.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (_triggerShapeCount == _triggerShapes.Length) Array.Resize(ref _triggerShapes, _triggerShapes.Length * 2);
                ref var entry = ref _triggerShapes[_triggerShapeCount++];
                entry.Shape = shapes[s];
                entry.Box = shapes[s].WorldBoundingBox;
            }
        }
        if (flagsChanged) FindPairsOfAwakeShapes();
    }

    /// <summary>
    /// The broad phase left out pairs its filter refused (a trigger's, or across layers that did not collide); after a
    /// change of flags or layers, the awake bodies' shapes look for their pairs again. A sleeping body does so when it
    /// wakes, and pairs of two sleeping or static shapes are never tested.
    /// </summary>
    private void FindPairsOfAwakeShapes()
    {
        var tree = World.DynamicTree;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Body!.IsActive) continue;
            var colliders = rb.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    if (shapes[s].RigidBody is not null) tree.Update(shapes[s]);
                }
            }
        }
    }

    /// <summary>
    /// Integrates gravity, forces and drag into the velocities before the library's step, so a force added in
    /// FixedUpdate acts in this step (the library's own force path lags one step), and drag follows the engine's rule.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        Vector3 gravityStep = Physics.gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            UpdateSleepPolicy(rb, body);
            if (rb.isKinematic)
            {
                PrepareKinematic(rb, body, dt);
                continue;
            }

            ref RigidBodyData data = ref body.Data;
            if (!body.IsActive)
            {
                if (!rb.HasPending)
                {
                    // Asleep: a leftover velocity would be read back and carried into the wake-up.
                    data.Velocity = JVector.Zero;
                    data.AngularVelocity = JVector.Zero;
                    rb.StepVelocity = Vector3.Zero;
                    continue;
                }
                body.SetActivationState(true);
            }

            Vector3 v = data.Velocity.ToV();
            Vector3 w = data.AngularVelocity.ToV();
            if (rb.useGravity) v += gravityStep;
            if (rb.HasPending)
            {
                v += rb.PendingLinear;
                JVector angularImpulse = rb.PendingAngularImpulse.ToJ();
                w += JVector.Transform(angularImpulse, data.InverseInertiaWorld).ToV() + rb.PendingAngular;
                rb.ClearPending();
            }
            v *= 1f / (1f + rb.drag * dt);
            w *= 1f / (1f + rb.angularDrag * dt);
            w = Rigidbody.ClampLength(w, rb.maxAngularVelocity);
            // Raw writes: the setters would wake the body every step and keep it from ever sleeping.
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
            rb.StepVelocity = v;
        }
    }

    private static void UpdateSleepPolicy(Rigidbody rb, RigidBody body)
    {
        bool listens = HasStayListener(rb);
        if (listens == rb.HasStayListener) return;
        rb.HasStayListener = listens;
        // Bodies whose objects count stay notices (ground contact, time inside a volume) must hear every step.
        body.DeactivationTime = listens ? NeverSleep : SleepDelay;
        if (listens) body.SetActivationState(true);
    }

    private static bool HasStayListener(Rigidbody rb)
    {
        if (ObjectListensForStay(rb.gameObject)) return true;
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var go = colliders[i].Object;
            if (go != rb.gameObject && ObjectListensForStay(go)) return true;
        }
        return false;
    }

    private static bool ObjectListensForStay(SceneObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && (b.Hooks.TriggerStay || b.Hooks.CollisionStay)) return true;
        }
        return false;
    }

    private static void PrepareKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        rb.ClearPending();
        if (!rb.HasMovePosition && !rb.HasMoveRotation)
        {
            if (rb.MovingThisStep || body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.MovingThisStep = false;
            rb.StepVelocity = Vector3.Zero;
            return;
        }
        Vector3 com = rb.AppliedCenterOfMass;
        Quaternion from = rb.SyncedRotation;
        Quaternion to = rb.HasMoveRotation ? rb.MoveTargetRotation : from;
        Vector3 target = rb.HasMovePosition ? rb.MoveTargetPosition : rb.SyncedPosition;
        rb.MoveTargetPosition = target;
        rb.MoveTargetRotation = to;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.MovingThisStep = true;

        Vector3 comFrom = body.Position.ToV();
        Vector3 comTo = target + Vector3.Transform(com, to);
        Vector3 v = (comTo - comFrom) / dt;
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        Vector3 w = sinHalf > 1e-9f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        rb.StepVelocity = v;
    }

    /// <summary>Writes simulated poses to the transforms, and lands kinematic moves exactly on their targets.</summary>
    private void WriteBackPoses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            Vector3 com = rb.AppliedCenterOfMass;
            if (rb.isKinematic)
            {
                if (!rb.MovingThisStep) continue;
                Quaternion q = rb.MoveTargetRotation;
                body.Position = (rb.MoveTargetPosition + Vector3.Transform(com, q)).ToJ();
                body.Orientation = q.ToJ();
                WriteTransform(rb, rb.MoveTargetPosition, q);
                continue;
            }
            if (!body.IsActive) continue;
            ref RigidBodyData data = ref body.Data;
            // Contacts can spin a body past its cap within the step; readers see the capped value.
            Vector3 w = data.AngularVelocity.ToV();
            float max = rb.maxAngularVelocity;
            if (w.LengthSquared() > max * max) data.AngularVelocity = Rigidbody.ClampLength(w, max).ToJ();
            Quaternion rotation = Quaternion.Normalize(body.Orientation.ToQ());
            WriteTransform(rb, body.Position.ToV() - Vector3.Transform(com, rotation), rotation);
        }
    }

    private static void WriteTransform(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var t = rb.transform;
        t.SetPositionAndRotation(position, rotation);
        // Remember what the transform reads back, so only game code's own moves count as teleports.
        rb.SyncedPosition = t.position;
        rb.SyncedRotation = t.rotation;
        rb.SyncedVersion = t.Version;
    }

    /// <summary>
    /// Turns the library's per-shape contacts (one per mesh triangle) into one contact per collider pair.
    /// A contact counts while any of its points was solved in this step or is still intact after it.
    /// </summary>
    private int _stepContacts, _stepPoints;
    private bool _flagsStale = true;
    private int _seenLayerChanges = -1, _seenFlagChanges = -1, _seenMatrixChanges = -1;

    private void GatherContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                var body1 = arbiter.Body1;
                // Each contact once: from its first body when that is a rigid body, else from this one.
                if (body1 != body && body1.Tag is Rigidbody) continue;
                ref ContactData cd = ref arbiter.Handle.Data;
                uint mask = ((cd.UsageMask >> 4) | cd.UsageMask) & ContactData.MaskContactAll;
                if (mask == 0) continue;
                _stepContacts++;
                _stepPoints += System.Numerics.BitOperations.PopCount(mask);
                var body2 = arbiter.Body2;
                var c1 = Resolve(body1, cd.Key.Key1);
                var c2 = Resolve(body2, cd.Key.Key2);
                if (c1 is null || c2 is null || c1.CachedTrigger || c2.CachedTrigger) continue;
                var pair = _pairs.Touch(PairKind.Collision, c1, c2);
                bool secondIsB = pair.B == c2;
                Vector3 p1 = body1.Position.ToV(), p2 = body2.Position.ToV();
                for (int slot = 0; slot < 4; slot++)
                {
                    if ((mask & (1u << slot)) == 0) continue;
                    ref ContactData.Contact contact = ref ContactSlot(ref cd, slot);
                    Vector3 onFirst = p1 + contact.RelativePosition1.ToV();
                    Vector3 onSecond = p2 + contact.RelativePosition2.ToV();
                    // The library's normal pushes the second body away from the first.
                    Vector3 n = contact.Normal.ToV();
                    float separation = Vector3.Dot(onSecond - onFirst, n);
                    pair.AddContact(0.5f * (onFirst + onSecond), secondIsB ? n : -n, separation, cd.Key.Key1, cd.Key.Key2, slot);
                }
            }
        }
    }

    /// <summary>How close two colliders may be without contact points and still count as touching.</summary>
    private const float ContactMargin = 0.02f;

    /// <summary>Steps in a row a contact may be held that way.</summary>
    private const int MaxHeldSteps = 5;

    private readonly List<ContactPair> _unseenPairs = new();

    /// <summary>
    /// The library makes contact points only while shapes overlap, and a body sliding fast loses its cached points
    /// every step; so a kart skimming the road can have no point at all for a step while it still rests on it. Such a
    /// pair stays in contact while the shapes are within a small margin; it ends when they really part.
    /// </summary>
    private void HoldNearContacts()
    {
        _pairs.CollectUnseenCollisions(_unseenPairs);
        for (int i = 0; i < _unseenPairs.Count; i++)
        {
            var pair = _unseenPairs[i];
            if (pair.HeldSteps >= MaxHeldSteps || !pair.A.Registered || !pair.B.Registered) continue;
            if (pair.A.CachedTrigger || pair.B.CachedTrigger) continue;
            if (!Physics.LayersCollide(pair.A.CachedLayer, pair.B.CachedLayer)) continue;
            if (AreWithinMargin(pair.A, pair.B)) _pairs.Hold(pair);
        }
        _unseenPairs.Clear();
    }

    private bool AreWithinMargin(Collider a, Collider b)
    {
        // Test from the collider with fewer shapes (the box, not the mesh).
        var (probe, target) = a.Shapes.Count <= b.Shapes.Count ? (a, b) : (b, a);
        if (probe.Shapes.Count == 0 || (probe.IsMesh && target.IsMesh)) return false;
        var tree = World.DynamicTree;
        var shapes = probe.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var body = shape.RigidBody;
            if (body is null) continue;
            JBoundingBox box = shape.WorldBoundingBox;
            box.Min -= new JVector(ContactMargin);
            box.Max += new JVector(ContactMargin);
            _overlapCandidates.Clear();
            tree.Query(_overlapCandidates, box);
            for (int k = 0; k < _overlapCandidates.Count; k++)
            {
                if (_overlapCandidates[k] is not RigidBodyShape other || ShapeOwner.Of(other) != target) continue;
                var otherBody = other.RigidBody;
                if (otherBody is null) continue;
                bool separated = NarrowPhase.Distance(shape, other, body.Orientation, otherBody.Orientation,
                    body.Position, otherBody.Position, out _, out _, out _, out float distance);
                if (!separated || distance <= ContactMargin) return true;
            }
        }
        return false;
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Called by the narrow-phase filter (possibly on worker threads) for an overlap involving a trigger.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b)
    {
        long key = ContactPairs.KeyOf(a, b);
        lock (_triggerHits)
        {
            if (_triggerHitKeys.Add(key)) _triggerHits.Add((a, b));
        }
    }

    private void GatherTriggers()
    {
        for (int i = 0; i < _triggerHits.Count; i++)
        {
            var (a, b) = _triggerHits[i];
            if (a.Registered && b.Registered) _pairs.Touch(PairKind.Trigger, a, b);
        }
    }

    /// <summary>
    /// Trigger overlaps of every awake body, tested here at the poses the library's narrow phase uses: the broad
    /// phase leaves trigger pairs out (a contact search per pair and step was most of the library's narrow phase in
    /// a race). Kinematic bodies are tested against static and kinematic triggers too, which the library would
    /// never have looked at. A sleeping body is not tested: its overlaps hold until it wakes, as before.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        var tree = World.DynamicTree;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            bool kinematic = rb.isKinematic;
            if (!kinematic && !body.IsActive) continue;
            var colliders = rb.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var collider = colliders[c];
                var shapes = collider.Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var shape = shapes[s];
                    JBoundingBox box = shape.WorldBoundingBox;
                    // A solid shape can overlap only triggers; a trigger can overlap anything.
                    if (collider.CachedTrigger)
                    {
                        _overlapCandidates.Clear();
                        tree.Query(_overlapCandidates, box);
                        for (int k = 0; k < _overlapCandidates.Count; k++)
                        {
                            if (_overlapCandidates[k] is RigidBodyShape other && BoxesOverlap(box, other.WorldBoundingBox))
                            {
                                TestTriggerPair(rb, collider, shape, other);
                            }
                        }
                        continue;
                    }
                    for (int k = 0; k < _triggerShapeCount; k++)
                    {
                        ref var entry = ref _triggerShapes[k];
                        if (BoxesOverlap(box, entry.Box)) TestTriggerPair(rb, collider, shape, entry.Shape);
                    }
                }
            }
        }
    }

    private void TestTriggerPair(Rigidbody rb, Collider collider, RigidBodyShape shape, RigidBodyShape other)
    {
        var body = rb.Body!;
        var otherBody = other.RigidBody;
        if (otherBody is null || otherBody == body) return;
        var otherCollider = ShapeOwner.Of(other);
        if (otherCollider is null || otherCollider.Attached == rb) return;
        if (!collider.CachedTrigger && !otherCollider.CachedTrigger) return;
        // Kinematic against dynamic is seen from the dynamic body's side (when it is awake). Two awake dynamic
        // bodies both test the pair; the overlap is recorded once.
        if (rb.isKinematic && otherBody.MotionType == MotionType.Dynamic) return;
        if (!Physics.LayersCollide(collider.CachedLayer, otherCollider.CachedLayer)) return;
        if (ShapesOverlap(shape, body, other, otherBody)) RecordTriggerOverlap(collider, otherCollider);
    }

    private static bool BoxesOverlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>Whether two shapes overlap at their bodies' poses: boxes (kart against checkpoint) by separating axes.</summary>
    private static bool ShapesOverlap(RigidBodyShape a, RigidBody bodyA, RigidBodyShape b, RigidBody bodyB)
    {
        // PERF: the library's general test runs an iterative search through the shapes' support maps; two boxes,
        // the common trigger case, take a fixed handful of dot products.
        if (BoxOverlap.TryFrame(a, bodyA.Position, bodyA.Orientation, out var ca, out var a0, out var a1, out var a2) &&
            BoxOverlap.TryFrame(b, bodyB.Position, bodyB.Orientation, out var cb, out var b0, out var b1, out var b2))
        {
            return BoxOverlap.Overlap(ca, a0, a1, a2, cb, b0, b1, b2);
        }
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }
}

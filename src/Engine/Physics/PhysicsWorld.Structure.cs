using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings attachments and shapes up to date: which rigid body each collider belongs to, and rebuilt shapes for
    /// what changed. Cheap when nothing did.
    /// </summary>
    public void SyncStructure()
    {
        if (_structureDirty || _seenHierarchyVersion != Transform.HierarchyVersion) ResolveAttachments();
        else if (_pendingResolve.Count > 0) ResolvePending();
        if (_shapesDirty) RebuildDirty();
    }

    private void ResolveAttachments()
    {
        _structureDirty = false;
        _flagsStale = true;
        _seenHierarchyVersion = Transform.HierarchyVersion;
        _pendingResolve.Clear();
        for (int i = 0; i < _colliders.Count; i++) Resolve(_colliders[i]);
    }

    /// <summary>Colliders added since the last resolve, when nothing else about the hierarchy or bodies changed.</summary>
    private void ResolvePending()
    {
        _flagsStale = true;
        for (int i = 0; i < _pendingResolve.Count; i++)
        {
            var c = _pendingResolve[i];
            if (c.Registered) Resolve(c);
        }
        _pendingResolve.Clear();
    }

    private void Resolve(Collider c)
    {
        var rb = FindBody(c);
        if (rb == c.Attached && (rb is not null || c.StaticBody is not null || c.ShapeDirty)) return;
        Detach(c);
        c.Attached = rb;
        if (rb is not null) InsertById(rb.Colliders, c);
        if (rb is not null) rb.ShapesDirty = true;
        _shapesDirty = true;
    }

    /// <summary>The nearest registered rigid body at or above the collider's object.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb.Registered ? rb : null;
        }
        return null;
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }

    private void RebuildDirty()
    {
        _shapesDirty = false;
        _flagsStale = true;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            bool dirty = rb.ShapesDirty;
            for (int k = 0; !dirty && k < rb.Colliders.Count; k++) dirty = rb.Colliders[k].ShapeDirty;
            if (dirty) RebuildBody(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Attached is null && c.ShapeDirty) RebuildStatic(c);
        }
    }

    /// <summary>Row-vector matrix taking world points into the frame at (position, rotation), scale-free.</summary>
    internal static Matrix4x4 WorldToFrame(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    private void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        // One by one: the library's ClearShapes allocates a set on every call.
        for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        Matrix4x4 worldToBody = WorldToFrame(position, rotation);
        var colliders = rb.Colliders;

        // Convex shapes first, placed about the body's origin, to find the centre of mass.
        Vector3 centroid = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Matrix4x4 placement = c.transform.localToWorldMatrix * worldToBody;
            c.SeenTransformVersion = c.transform.Version;
            c.ShapeDirty = false;
            // Only shapes kept while the collider was off: one that stayed on gets new shapes, as it always did,
            // so a rebuild for a new centre of mass orders its contacts as before.
            bool kept = c.ShapesKept;
            c.ShapesKept = false;
            if (kept && !c.IsMesh && CanReuseShapes(c, placement))
            {
                RestoreBuiltTranslations(c);
            }
            else
            {
                c.BuiltPlacement = placement;
                c.ShapeEdited = false;
                _buildShapes.Clear();
                if (!c.IsMesh) c.BuildShapes(c.BuiltPlacement, Vector3.Zero, _buildShapes);
                c.SetShapes(_buildShapes);
            }
            if (c.isTrigger) continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out _, out JVector com, out float m);
                centroid += com.ToV() * m;
                volume += m;
            }
        }
        rb.CenterOfMass = volume > 1e-12f ? centroid / volume : Vector3.Zero;
        Vector3 applied = rb.AppliedCenterOfMass;

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsMesh)
            {
                _buildShapes.Clear();
                if (rb.isKinematic) c.BuildShapes(c.BuiltPlacement, applied, _buildShapes);
                else ((MeshCollider)c).WarnOnDynamicBody();
                c.SetShapes(_buildShapes);
                continue;
            }
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = (FacadeConvexShape)c.Shapes[s];
                shape.Translation -= applied.ToJ();
            }
        }

        // Inertia about the applied centre of mass, from the non-trigger convex shapes at unit density.
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float totalVolume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c.IsMesh) continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float m);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                totalVolume += m;
            }
        }
        rb.HasDerivedInertia = totalVolume > 1e-12f;
        if (rb.HasDerivedInertia)
        {
            rb.DerivedInertiaUnit = JSymmetricMatrix.Multiply(inertia, 1f / totalVolume);
            var u = rb.DerivedInertiaUnit;
            SymmetricEigen.Decompose(u.M11, u.M12, u.M13, u.M22, u.M23, u.M33, out var diagonal, out var axes);
            rb.DerivedInertiaDiagonal = diagonal;
            rb.DerivedInertiaRotation = axes;
        }
        else
        {
            rb.DerivedInertiaDiagonal = new Vector3(DefaultUnitInertia);
            rb.DerivedInertiaRotation = Quaternion.Identity;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Shapes;
            for (int s = 0; s < shapes.Count; s++) body.AddShape(shapes[s], MassInertiaUpdateMode.Preserve);
        }
        ApplyMassProperties(rb);
        body.Position = (position + Vector3.Transform(applied, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        rb.SyncedPosition = position;
        rb.SyncedRotation = rotation;
        rb.SyncedVersion = t.Version;
        rb.ShapesDirty = false;
    }

    /// <summary>Per-kilogram inertia of a body without solid colliders: a ball of radius 0.5.</summary>
    private const float DefaultUnitInertia = 0.1f;

    public void ApplyMassProperties(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        JSymmetricMatrix inertia;
        if (rb.InertiaAuthored) inertia = JitterConvert.RotatedDiagonal(rb.AuthoredInertia, rb.AuthoredInertiaRotation);
        else if (rb.HasDerivedInertia) inertia = JSymmetricMatrix.Multiply(rb.DerivedInertiaUnit, rb.mass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, DefaultUnitInertia * rb.mass);
        body.SetMassInertia(inertia, rb.mass);
    }

    private void RebuildStatic(Collider c)
    {
        var t = c.transform;
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        Matrix4x4 placement = t.localToWorldMatrix * WorldToFrame(position, rotation);
        c.SeenTransformVersion = t.Version;
        c.ShapeDirty = false;
        t.PhysicsWatched = true;
        bool parked = c.Parked, shapesKept = c.ShapesKept;
        c.Parked = c.ShapesKept = false;
        // A parked mesh was built in this same frame; boxes, spheres and capsules may come from a body's frame.
        if ((parked || (shapesKept && !c.IsMesh)) && CanReuseShapes(c, placement))
        {
            // Back from the pool unchanged: the same shapes (and body, when it kept one) at the new pose.
            if (!c.IsMesh) RestoreBuiltTranslations(c);
            var kept = c.StaticBody ??= NewStaticBody(c);
            kept.Position = position.ToJ();
            kept.Orientation = rotation.ToJ();
            for (int s = 0; s < c.Shapes.Count; s++) kept.AddShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
            return;
        }
        c.BuiltPlacement = placement;
        c.ShapeEdited = false;
        _buildShapes.Clear();
        c.BuildShapes(c.BuiltPlacement, Vector3.Zero, _buildShapes);

        var body = c.StaticBody;
        if (body is null)
        {
            body = c.StaticBody = NewStaticBody(c);
        }
        else
        {
            for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        c.SetShapes(_buildShapes);
        for (int s = 0; s < c.Shapes.Count; s++) body.AddShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
        // Placing a body wakes it, static or not, and a level's thousands of static shapes would stay in the broad
        // phase's moving set for the library's sleep delay (the whole countdown): asleep at once instead.
        body.SetActivationState(false);
    }

    private RigidBody NewStaticBody(Collider c)
    {
        var body = World.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = 0f;
        body.Restitution = 0f;
        return body;
    }

    /// <summary>
    /// Whether the shapes a collider already has can stand for it again: none of its settings changed, none is in a
    /// body now, and it sits in its new frame as it did when they were built. Saves the shapes of pooled items and of
    /// colliders switched off and on (a kart's while it is blown up).
    /// </summary>
    private static bool CanReuseShapes(Collider c, in Matrix4x4 placement)
    {
        if (c.ShapeEdited || c.Shapes.Count == 0 || !NearlyEqual(placement, c.BuiltPlacement)) return false;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (c.Shapes[i].RigidBody is not null) return false;
        }
        return true;
    }

    private static void RestoreBuiltTranslations(Collider c)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = (FacadeConvexShape)c.Shapes[i];
            shape.Translation = shape.BuiltTranslation;
        }
    }

    /// <summary>
    /// Follows transforms that game code moved: rigid bodies teleport (keeping their velocity), static colliders
    /// move (or rebuild when their scale changed), and colliders that moved within their body rebuild it.
    /// </summary>
    private void SyncPoses()
    {
        // PERF: version compares first; matrices only for what changed.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.transform;
            if (t.Version == rb.SyncedVersion) continue;
            rb.SyncedVersion = t.Version;
            Vector3 p = t.position;
            Quaternion q = t.rotation;
            if (p == rb.SyncedPosition && q == rb.SyncedRotation) continue;
            rb.SyncedPosition = p;
            rb.SyncedRotation = q;
            var body = rb.Body!;
            body.Position = (p + Vector3.Transform(rb.AppliedCenterOfMass, q)).ToJ();
            body.Orientation = q.ToJ();
            if (!rb.isKinematic) body.SetActivationState(true);
        }

        // Colliders on rigid bodies follow their body every step; static ones only after a watched transform moved.
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            var attached = rb.Colliders;
            for (int i = 0; i < attached.Count; i++)
            {
                var c = attached[i];
                var t = c.transform;
                if (t.Version == c.SeenTransformVersion || c.ShapeDirty) continue;
                c.SeenTransformVersion = t.Version;
                Matrix4x4 placement = t.localToWorldMatrix * WorldToFrame(rb.SyncedPosition, rb.SyncedRotation);
                if (!NearlyEqual(placement, c.BuiltPlacement))
                {
                    rb.ShapesDirty = true;
                    _shapesDirty = true;
                }
            }
        }
        // PERF: a race has hundreds of static props that never move; comparing each one's version every step was a
        // tenth of a headless race. Only the static colliders on transforms that changed are looked at.
        var moved = Transform.MovedWatched;
        for (int m = 0; m < moved.Count; m++)
        {
            var mt = moved[m];
            mt.ClearMovedWatched();
            if (mt.gameObject is null) continue;
            // The lookup adds to the list: cleared for each transform, or every earlier one's colliders are walked again.
            _movedColliders.Clear();
            mt.gameObject.GetComponents(_movedColliders);
            for (int k = 0; k < _movedColliders.Count; k++) FollowStatic(_movedColliders[k]);
        }
        moved.Clear();
        _movedColliders.Clear();
        if (_shapesDirty) RebuildDirty();
    }

    private readonly List<Collider> _movedColliders = new();

    /// <summary>A static collider whose transform changed: its body moves with it, or it rebuilds when its scale changed.</summary>
    private void FollowStatic(Collider c)
    {
        var t = c.transform;
        if (!c.Registered || t.Version == c.SeenTransformVersion || c.ShapeDirty || c.Attached is not null) return;
        c.SeenTransformVersion = t.Version;
        if (c.StaticBody is not { } body) return;
        Vector3 p = t.position;
        Quaternion q = t.rotation;
        Matrix4x4 placement = t.localToWorldMatrix * WorldToFrame(p, q);
        if (!NearlyEqual(placement, c.BuiltPlacement))
        {
            c.ShapeDirty = true;
            _shapesDirty = true;
            return;
        }
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        WakeBodiesTouching(c);
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13) &&
        Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23) &&
        Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33) &&
        Near(a.M41, b.M41) && Near(a.M42, b.M42) && Near(a.M43, b.M43);

    // Loose enough for float noise from re-deriving a placement after the body moved, tight against real edits.
    private static bool Near(float x, float y) => MathF.Abs(x - y) <= 1e-4f * (1f + MathF.Max(MathF.Abs(x), MathF.Abs(y)));
}

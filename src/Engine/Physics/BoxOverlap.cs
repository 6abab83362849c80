using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KartRace.Engine.Physics;

/// <summary>
/// Exact overlap of two facade boxes by separating axes. A facade box may be sheared by its parent's scale, so each
/// is taken as a parallelepiped (centre plus three half-edge vectors); the 15 axes of two such solids decide it.
/// </summary>
internal static class BoxOverlap
{
    // An edge-pair axis this much shorter than its edges is a pair of parallel edges: the face axes cover it.
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>A box shape's centre and half edges in world space; false for any other shape.</summary>
    public static bool TryFrame(RigidBodyShape shape, in JVector position, in JQuaternion orientation,
        out Vector3 centre, out Vector3 h0, out Vector3 h1, out Vector3 h2)
    {
        if (shape is not FacadeConvexShape { OriginalShape: BoxShape box } placed)
        {
            centre = h0 = h1 = h2 = default;
            return false;
        }
        // The library places the inner shape at Transformation * p + Translation in the body frame.
        JMatrix m = placed.Transformation;
        JVector half = box.Size * 0.5f;
        h0 = JVector.Transform(m.GetColumn(0) * half.X, orientation).ToV();
        h1 = JVector.Transform(m.GetColumn(1) * half.Y, orientation).ToV();
        h2 = JVector.Transform(m.GetColumn(2) * half.Z, orientation).ToV();
        centre = (position + JVector.Transform(placed.Translation, orientation)).ToV();
        return true;
    }

    /// <summary>Whether the two parallelepipeds share a point (touching counts).</summary>
    public static bool Overlap(Vector3 ca, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 cb, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        Vector3 d = cb - ca;
        if (Separates(Vector3.Cross(a1, a2), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separates(Vector3.Cross(a2, a0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separates(Vector3.Cross(a0, a1), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separates(Vector3.Cross(b1, b2), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separates(Vector3.Cross(b2, b0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separates(Vector3.Cross(b0, b1), d, a0, a1, a2, b0, b1, b2)) return false;
        if (SeparatesEdges(a0, d, a0, a1, a2, b0, b1, b2)) return false;
        if (SeparatesEdges(a1, d, a0, a1, a2, b0, b1, b2)) return false;
        if (SeparatesEdges(a2, d, a0, a1, a2, b0, b1, b2)) return false;
        return true;
    }

    private static bool SeparatesEdges(Vector3 ea, Vector3 d, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2) =>
        SeparatesEdge(ea, b0, d, a0, a1, a2, b0, b1, b2) ||
        SeparatesEdge(ea, b1, d, a0, a1, a2, b0, b1, b2) ||
        SeparatesEdge(ea, b2, d, a0, a1, a2, b0, b1, b2);

    private static bool SeparatesEdge(Vector3 ea, Vector3 eb, Vector3 d, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        Vector3 axis = Vector3.Cross(ea, eb);
        if (axis.LengthSquared() <= ParallelEpsilon * ea.LengthSquared() * eb.LengthSquared()) return false;
        return Separates(axis, d, a0, a1, a2, b0, b1, b2);
    }

    private static bool Separates(Vector3 axis, Vector3 d, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        float ra = MathF.Abs(Vector3.Dot(a0, axis)) + MathF.Abs(Vector3.Dot(a1, axis)) + MathF.Abs(Vector3.Dot(a2, axis));
        float rb = MathF.Abs(Vector3.Dot(b0, axis)) + MathF.Abs(Vector3.Dot(b1, axis)) + MathF.Abs(Vector3.Dot(b2, axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Physics;

/// <summary>
/// Turns a collider's settings and its placement in the body's frame (collider-local point * matrix = body point,
/// scale included) into the library's shapes. Boxes take the full linear part, so scaled and mirrored parents give
/// the box its absolute size; spheres and capsules stay round, scaled by their largest axis as usual.
/// </summary>
internal static class ShapeFactory
{
    private const float MinSize = 1e-4f;

    public static FacadeConvexShape? Box(Collider owner, in Matrix4x4 toBody, Vector3 center, Vector3 size, Vector3 com)
    {
        Vector3 r1 = Row1(toBody), r2 = Row2(toBody), r3 = Row3(toBody);
        float det = Vector3.Dot(r1, Vector3.Cross(r2, r3));
        if (MathF.Abs(det) < 1e-12f) return null;
        // A mirror (negative determinant) flips the box onto itself: flipping one local axis back keeps the
        // same points with a proper rotation, which the library's mass and contact code expect.
        if (det < 0f) r3 = -r3;
        var linear = new Matrix4x4(r1.X, r1.Y, r1.Z, 0f, r2.X, r2.Y, r2.Z, 0f, r3.X, r3.Y, r3.Z, 0f, 0f, 0f, 0f, 1f);
        var inner = new BoxShape(MathF.Max(MathF.Abs(size.X), MinSize), MathF.Max(MathF.Abs(size.Y), MinSize),
            MathF.Max(MathF.Abs(size.Z), MinSize));
        JVector translation = (Vector3.Transform(center, toBody) - com).ToJ();
        return new FacadeConvexShape(owner, inner, translation, JitterConvert.LinearToJ(linear));
    }

    public static FacadeConvexShape? Sphere(Collider owner, in Matrix4x4 toBody, Vector3 center, float radius, Vector3 com)
    {
        float scale = MathF.Max(Row1(toBody).Length(), MathF.Max(Row2(toBody).Length(), Row3(toBody).Length()));
        float r = MathF.Abs(radius) * scale;
        if (!(r >= MinSize)) return null;
        JVector translation = (Vector3.Transform(center, toBody) - com).ToJ();
        return new FacadeConvexShape(owner, new SphereShape(r), translation, JMatrix.Identity);
    }

    /// <summary>A capsule along local axis <paramref name="direction"/> (0 x, 1 y, 2 z); height includes both caps.</summary>
    public static FacadeConvexShape? Capsule(Collider owner, in Matrix4x4 toBody, Vector3 center, float radius, float height,
        int direction, Vector3 com)
    {
        Vector3 r1 = Row1(toBody), r2 = Row2(toBody), r3 = Row3(toBody);
        Vector3 axis = direction == 0 ? r1 : direction == 2 ? r3 : r2;
        float axisScale = axis.Length();
        float radialScale = direction switch
        {
            0 => MathF.Max(r2.Length(), r3.Length()),
            2 => MathF.Max(r1.Length(), r2.Length()),
            _ => MathF.Max(r1.Length(), r3.Length()),
        };
        float r = MathF.Abs(radius) * radialScale;
        if (!(r >= MinSize) || !(axisScale > 1e-8f)) return null;
        float h = MathF.Max(MathF.Abs(height) * axisScale, 2f * r);
        Vector3 u = axis / axisScale;
        // The library's capsule lies along its y axis: columns (e1, u, e3) form a right-handed rotation taking y to u.
        Vector3 helper = MathF.Abs(u.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 e1 = Vector3.Normalize(Vector3.Cross(helper, u));
        Vector3 e3 = Vector3.Cross(e1, u);
        JMatrix rotation = JMatrix.FromColumns(e1.ToJ(), u.ToJ(), e3.ToJ());
        JVector translation = (Vector3.Transform(center, toBody) - com).ToJ();
        return new FacadeConvexShape(owner, new CapsuleShape(r, h - 2f * r), translation, rotation);
    }

    /// <summary>
    /// Adds one shape per usable triangle. Degenerate triangles, bad indices and non-finite vertices are skipped with
    /// one log line; a mirroring matrix reverses the winding so front faces stay front faces.
    /// </summary>
    public static void Mesh(MeshCollider owner, in Matrix4x4 toBody, Vector3 com, Vector3[] vertices, int[] triangles,
        List<RigidBodyShape> into)
    {
        int triangleCount = triangles.Length / 3;
        if (triangleCount == 0) return;
        float det = Vector3.Dot(Row1(toBody), Vector3.Cross(Row2(toBody), Row3(toBody)));
        if (MathF.Abs(det) < 1e-12f) return;
        bool mirrored = det < 0f;

        var local = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) local[i] = (Vector3.Transform(vertices[i], toBody) - com).ToJ();

        var indices = new int[triangleCount * 3];
        var sources = new int[triangleCount];
        int kept = 0, skipped = 0;
        for (int t = 0; t < triangleCount; t++)
        {
            int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
            if ((uint)a >= (uint)local.Length || (uint)b >= (uint)local.Length || (uint)c >= (uint)local.Length ||
                !IsUsable(local[a], local[b], local[c]))
            {
                skipped++;
                continue;
            }
            if (mirrored) (b, c) = (c, b);
            indices[3 * kept] = a;
            indices[3 * kept + 1] = b;
            indices[3 * kept + 2] = c;
            sources[kept] = t;
            kept++;
        }
        if (skipped > 0)
        {
            Log.Warning($"MeshCollider on '{owner.name}': skipped {skipped} of {triangleCount} triangles (degenerate or bad indices).");
        }
        if (kept == 0) return;

        var mesh = new TriangleMesh(local, indices.AsSpan(0, kept * 3));
        for (int k = 0; k < kept; k++) into.Add(new FacadeTriangle(mesh, k, owner, sources[k]));
    }

    private static bool IsUsable(JVector a, JVector b, JVector c)
    {
        if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c)) return false;
        // Stricter than the library's own degenerate test, so it never throws on what passes here.
        JVector n = JVector.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-10f;
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Row1(in Matrix4x4 m) => new(m.M11, m.M12, m.M13);

    private static Vector3 Row2(in Matrix4x4 m) => new(m.M21, m.M22, m.M23);

    private static Vector3 Row3(in Matrix4x4 m) => new(m.M31, m.M32, m.M33);
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KartRace.Engine.Physics;

/// <summary>A box, sphere or capsule placed in its body's frame, knowing the collider it stands for.</summary>
internal sealed class FacadeConvexShape : TransformedShape
{
    public FacadeConvexShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix transform)
        : base(inner, translation, transform)
    {
        Owner = owner;
        BuiltTranslation = translation;
    }

    public Collider Owner { get; }

    /// <summary>The translation as built, before a body's centre of mass was taken off it.</summary>
    public JVector BuiltTranslation { get; }
}

/// <summary>
/// One triangle of a mesh collider. Ray casts use a watertight test with a small tolerance at the edges:
/// the library's own test misses rays that pass exactly through an edge shared by two triangles.
/// </summary>
internal sealed class FacadeTriangle : TriangleShape
{
    // Barycentric slack: far above float error for a ray on an edge, far below any triangle a track uses.
    private const float EdgeSlack = 1e-5f;

    public FacadeTriangle(TriangleMesh mesh, int index, Collider owner, int sourceIndex) : base(mesh, index)
    {
        Owner = owner;
        SourceIndex = sourceIndex;
    }

    public Collider Owner { get; }

    /// <summary>The triangle's index in the mesh the collider was given (triangle list / 3).</summary>
    public int SourceIndex { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        JVector a = Mesh.Vertices[tri.IndexA];
        JVector e1 = Mesh.Vertices[tri.IndexB] - a;
        JVector e2 = Mesh.Vertices[tri.IndexC] - a;
        normal = tri.Normal;
        lambda = float.MaxValue;

        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // det > 0 only for rays meeting the front face: back faces neither collide nor get hit.
        if (det <= 1e-20f) return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t <= 0f) return false;
        lambda = t;
        return true;
    }

    /// <summary>The weights of the triangle's vertices A, B, C for a world point on its plane.</summary>
    public Vector3 Barycentric(Vector3 worldPoint)
    {
        GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja.ToV(), v0 = jb.ToV() - a, v1 = jc.ToV() - a, v2 = worldPoint - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f) return new Vector3(1f, 0f, 0f);
        float wb = (d11 * d20 - d01 * d21) / denom;
        float wc = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - wb - wc, wb, wc);
    }
}

/// <summary>Who stands behind a tree proxy, without the library's types leaking further.</summary>
internal static class ShapeOwner
{
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        FacadeConvexShape c => c.Owner,
        FacadeTriangle t => t.Owner,
        _ => null,
    };

    /// <summary>The collider behind a proxy and the library body it is on; the proxy's exact type is tested, not its ancestry.</summary>
    public static Collider? Of(IDynamicTreeProxy proxy, out RigidBody? body)
    {
        switch (proxy)
        {
            case FacadeConvexShape c:
                body = c.RigidBody;
                return c.Owner;
            case FacadeTriangle t:
                body = t.RigidBody;
                return t.Owner;
            default:
                body = null;
                return null;
        }
    }
}

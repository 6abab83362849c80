using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Low-poly shapes built in code, faceted and vertex-coloured, centred on the origin unless said otherwise.
/// Convex shapes orient every face outward from their centre; flat ones face up.
/// </summary>
public static class ProceduralMeshes
{
    public static Mesh Box(Vector3 size, Color color, string name = "box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, color);
        return b.Build(name);
    }

    /// <summary>Adds a box's six faces to a builder (for merged props and kart bodies).</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            p[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }
        b.Quad(p[0], p[2], p[6], p[4], -Vector3.UnitX, color); // left
        b.Quad(p[1], p[3], p[7], p[5], Vector3.UnitX, color);  // right
        b.Quad(p[0], p[1], p[5], p[4], -Vector3.UnitY, color); // bottom
        b.Quad(p[2], p[3], p[7], p[6], Vector3.UnitY, color);  // top
        b.Quad(p[0], p[1], p[3], p[2], -Vector3.UnitZ, color); // back
        b.Quad(p[4], p[5], p[7], p[6], Vector3.UnitZ, color);  // front
    }

    /// <summary>A cylinder standing on the y axis, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color, string name = "cylinder")
    {
        var b = new MeshBuilder();
        AddCylinder(b, Vector3.Zero, Quaternion.Identity, radius, height, segments, color);
        return b.Build(name);
    }

    /// <summary>Adds a capped cylinder whose axis is the rotation's up, centred on <paramref name="center"/>.</summary>
    public static void AddCylinder(MeshBuilder b, Vector3 center, Quaternion rotation, float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 top = center + up * (height * 0.5f), bottom = center - up * (height * 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = Vector3.Transform(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), rotation) * radius;
            Vector3 d1 = Vector3.Transform(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)), rotation) * radius;
            Vector3 side = Vec3.Normalized(d0 + d1);
            b.Quad(bottom + d0, bottom + d1, top + d1, top + d0, side, color);
            b.Triangle(top, top + d0, top + d1, up, color);
            b.Triangle(bottom, bottom + d1, bottom + d0, -up, color);
        }
    }

    /// <summary>A UV sphere, faceted.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Color color, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.Tau * s / segments, p1 = MathF.Tau * (s + 1) / segments;
                Vector3 a = Point(t0, p0), bb = Point(t0, p1), c = Point(t1, p1), d = Point(t1, p0);
                Vector3 outward = a + bb + c + d;
                if (r == 0) b.Triangle(a, c, d, outward, color);
                else if (r == rings - 1) b.Triangle(a, bb, c, outward, color);
                else b.Quad(a, bb, c, d, outward, color);
            }
        }
        return b.Build(name);

        Vector3 Point(float theta, float phi) =>
            new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
    }

    /// <summary>A flat ground plane on y = 0 of <paramref name="sizeX"/> by <paramref name="sizeZ"/>, cut into cells, facing up.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int cells, Color color, string name = "plane")
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                float x0 = sizeX * ((float)x / cells - 0.5f), x1 = sizeX * ((float)(x + 1) / cells - 0.5f);
                float z0 = sizeZ * ((float)z / cells - 0.5f), z1 = sizeZ * ((float)(z + 1) / cells - 0.5f);
                float u0 = (float)x / cells, u1 = (float)(x + 1) / cells, v0 = (float)z / cells, v1 = (float)(z + 1) / cells;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Vector3.UnitY, color,
                    new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1));
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A flat strip of <paramref name="width"/> along a path (a road), facing <paramref name="up"/>. u runs across
    /// (0 on the left), v along the path, one unit of v per <paramref name="uvLength"/> world units.
    /// A closed path joins its last point to its first.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> path, float width, Vector3 up, Color color, bool closed = false,
        float uvLength = 10f, string name = "ribbon")
    {
        var b = new MeshBuilder();
        AddRibbon(b, path, width, 0f, up, color, closed, uvLength);
        return b.Build(name);
    }

    /// <summary>
    /// Adds a ribbon beside the path: its centre line is moved <paramref name="offset"/> to the right (kerbs, verges).
    /// </summary>
    public static void AddRibbon(MeshBuilder b, IReadOnlyList<Vector3> path, float width, float offset, Vector3 up, Color color,
        bool closed = false, float uvLength = 10f)
    {
        int n = path.Count;
        if (n < 2) return;
        int segments = closed ? n : n - 1;
        float dist = 0f;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Vector3 r0 = SideAt(path, i, up, closed), r1 = SideAt(path, j, up, closed);
            Vector3 c0 = path[i] + r0 * offset, c1 = path[j] + r1 * offset;
            float half = width * 0.5f;
            Vector3 l0 = c0 - r0 * half, rr0 = c0 + r0 * half, l1 = c1 - r1 * half, rr1 = c1 + r1 * half;
            float len = Vector3.Distance(path[i], path[j]);
            float v0 = dist / uvLength, v1 = (dist + len) / uvLength;
            dist += len;
            b.Quad(l0, rr0, rr1, l1, up, color, new Vector2(0, v0), new Vector2(1, v0), new Vector2(1, v1), new Vector2(0, v1));
        }
    }

    /// <summary>The unit vector to the right of the path at a point, averaged over the segments that meet there.</summary>
    public static Vector3 SideAt(IReadOnlyList<Vector3> path, int i, Vector3 up, bool closed)
    {
        int n = path.Count;
        Vector3 prev = i > 0 ? path[i - 1] : closed ? path[n - 1] : path[i];
        Vector3 next = i < n - 1 ? path[i + 1] : closed ? path[0] : path[i];
        Vector3 tangent = Vec3.Normalized(next - prev);
        Vector3 side = Vec3.Normalized(Vector3.Cross(up, tangent));
        return side == Vector3.Zero ? Vector3.UnitX : side;
    }
}

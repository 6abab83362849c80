using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Content;

/// <summary>
/// Flat-shaded, vertex-coloured geometry built in code before it becomes an engine mesh or a collision mesh.
/// Every triangle goes through <see cref="AddTriangle"/>, which winds it so (b - a) × (c - a) points along an
/// outward hint: a part's faces can be listed in any order and still face out.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Normals.Clear();
        Colors.Clear();
        Indices.Clear();
    }

    /// <summary>Adds a triangle facing along <paramref name="outward"/>; a degenerate one is dropped.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-7f) return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n /= len;
        int i = Vertices.Count;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        for (int k = 0; k < 3; k++)
        {
            Normals.Add(n);
            Colors.Add(color);
            Indices.Add(i + k);
        }
    }

    /// <summary>A triangle with a colour per corner (gradients such as the sky), facing along <paramref name="outward"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-7f) return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
            n = -n;
        }
        n /= len;
        int i = Vertices.Count;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        Colors.Add(ca);
        Colors.Add(cb);
        Colors.Add(cc);
        for (int k = 0; k < 3; k++)
        {
            Normals.Add(n);
            Indices.Add(i + k);
        }
    }

    /// <summary>A quad a-b-c-d (in order round its edge) facing along <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        AddTriangle(a, b, c, color, outward);
        AddTriangle(a, c, d, color, outward);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, Quaternion rotation) =>
        AddTaperedBox(center, size, size.X, size.Z, color, rotation);

    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, color, Quaternion.Identity);

    /// <summary>
    /// A box whose top face is <paramref name="topWidth"/> by <paramref name="topLength"/> (the bottom is the full
    /// size): seats, noses and cowls of the karts.
    /// </summary>
    public void AddTaperedBox(Vector3 center, Vector3 size, float topWidth, float topLength, Color color, Quaternion rotation)
    {
        Vector3 h = size / 2f;
        float tw = topWidth / 2f, tl = topLength / 2f;
        Span<Vector3> v = stackalloc Vector3[8];
        v[0] = new(-h.X, -h.Y, -h.Z); v[1] = new(h.X, -h.Y, -h.Z); v[2] = new(h.X, -h.Y, h.Z); v[3] = new(-h.X, -h.Y, h.Z);
        v[4] = new(-tw, h.Y, -tl); v[5] = new(tw, h.Y, -tl); v[6] = new(tw, h.Y, tl); v[7] = new(-tw, h.Y, tl);
        for (int i = 0; i < 8; i++) v[i] = center + Vector3.Transform(v[i], rotation);
        AddQuad(v[0], v[1], v[2], v[3], color, Vector3.Transform(Vec3.down, rotation));
        AddQuad(v[4], v[5], v[6], v[7], color, Vector3.Transform(Vec3.up, rotation));
        AddSide(v[0], v[1], v[5], v[4], center, color);
        AddSide(v[1], v[2], v[6], v[5], center, color);
        AddSide(v[2], v[3], v[7], v[6], center, color);
        AddSide(v[3], v[0], v[4], v[7], center, color);
    }

    private void AddSide(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 center, Color color)
    {
        Vector3 mid = (a + b + c + d) / 4f;
        AddQuad(a, b, c, d, color, mid - center);
    }

    /// <summary>A cylinder along the local x axis (wheels, axles), <paramref name="sides"/> facets round.</summary>
    public void AddCylinderX(Vector3 center, float radius, float width, int sides, Color color, Color capColor, Quaternion rotation)
    {
        float hw = width / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 r0 = new(0, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            Vector3 r1 = new(0, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            Vector3 l0 = center + Vector3.Transform(r0 + new Vector3(-hw, 0, 0), rotation);
            Vector3 l1 = center + Vector3.Transform(r1 + new Vector3(-hw, 0, 0), rotation);
            Vector3 g0 = center + Vector3.Transform(r0 + new Vector3(hw, 0, 0), rotation);
            Vector3 g1 = center + Vector3.Transform(r1 + new Vector3(hw, 0, 0), rotation);
            Vector3 outward = Vector3.Transform(r0 + r1, rotation);
            AddQuad(l0, l1, g1, g0, color, outward);
            Vector3 axis = Vector3.Transform(Vec3.right, rotation);
            AddTriangle(center + axis * hw, g0, g1, capColor, axis);
            AddTriangle(center - axis * hw, l1, l0, capColor, -axis);
        }
    }

    /// <summary>Appends another mesh, moved and turned.</summary>
    public void Append(MeshData other, Vector3 offset, Quaternion rotation)
    {
        int start = Vertices.Count;
        for (int i = 0; i < other.Vertices.Count; i++)
        {
            Vertices.Add(offset + Vector3.Transform(other.Vertices[i], rotation));
            Normals.Add(Vector3.Transform(other.Normals[i], rotation));
            Colors.Add(other.Colors[i]);
        }
        for (int i = 0; i < other.Indices.Count; i++) Indices.Add(start + other.Indices[i]);
    }
}

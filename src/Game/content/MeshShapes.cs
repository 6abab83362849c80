using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content;

/// <summary>
/// The turned boxes, tapered boxes and wheel cylinders the karts and props are made of. Their corner order and
/// facet layout differ from the engine's axis-aligned <see cref="ProceduralMeshes"/> shapes, and the kart and
/// prop looks are tuned on this layout, so they stay the game's own.
/// </summary>
public static class MeshShapes
{
    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public static void AddBox(this MeshBuilder b, Vector3 center, Vector3 size, Color color, Quaternion rotation) =>
        b.AddTaperedBox(center, size, size.X, size.Z, color, rotation);

    public static void AddBox(this MeshBuilder b, Vector3 center, Vector3 size, Color color) =>
        b.AddBox(center, size, color, Quaternion.Identity);

    /// <summary>
    /// A box whose top face is <paramref name="topWidth"/> by <paramref name="topLength"/> (the bottom is the full
    /// size): seats, noses and cowls of the karts.
    /// </summary>
    public static void AddTaperedBox(this MeshBuilder b, Vector3 center, Vector3 size, float topWidth, float topLength, Color color, Quaternion rotation)
    {
        Vector3 h = size / 2f;
        float tw = topWidth / 2f, tl = topLength / 2f;
        Span<Vector3> v = stackalloc Vector3[8];
        v[0] = new(-h.X, -h.Y, -h.Z); v[1] = new(h.X, -h.Y, -h.Z); v[2] = new(h.X, -h.Y, h.Z); v[3] = new(-h.X, -h.Y, h.Z);
        v[4] = new(-tw, h.Y, -tl); v[5] = new(tw, h.Y, -tl); v[6] = new(tw, h.Y, tl); v[7] = new(-tw, h.Y, tl);
        for (int i = 0; i < 8; i++) v[i] = center + Vector3.Transform(v[i], rotation);
        b.Quad(v[0], v[1], v[2], v[3], Vector3.Transform(Vec3.down, rotation), color);
        b.Quad(v[4], v[5], v[6], v[7], Vector3.Transform(Vec3.up, rotation), color);
        AddSide(b, v[0], v[1], v[5], v[4], center, color);
        AddSide(b, v[1], v[2], v[6], v[5], center, color);
        AddSide(b, v[2], v[3], v[7], v[6], center, color);
        AddSide(b, v[3], v[0], v[4], v[7], center, color);
    }

    private static void AddSide(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 center, Color color)
    {
        Vector3 mid = (p + q + r + s) / 4f;
        b.Quad(p, q, r, s, mid - center, color);
    }

    /// <summary>A cylinder along the local x axis (wheels, axles), <paramref name="sides"/> facets round.</summary>
    public static void AddCylinderX(this MeshBuilder b, Vector3 center, float radius, float width, int sides, Color color, Color capColor, Quaternion rotation)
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
            b.Quad(l0, l1, g1, g0, outward, color);
            Vector3 axis = Vector3.Transform(Vec3.right, rotation);
            b.Triangle(center + axis * hw, g0, g1, axis, capColor);
            b.Triangle(center - axis * hw, l1, l0, -axis, capColor);
        }
    }

    /// <summary>A child object drawing this geometry with a material.</summary>
    public static SceneObject AddVisual(this MeshBuilder b, string name, Transform? parent, Material material)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().sharedMesh = b.Build(name);
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}

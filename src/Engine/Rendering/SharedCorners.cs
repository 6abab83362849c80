using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// A faceted submesh laid out for the GPU with corners shared between faces. Faceted meshes give every triangle
/// its own three corners (one normal and colour per face), so a grid of cells sends six corners a cell through the
/// vertex stage. Shared, each triangle takes its normal and colour from its last corner only (the shader reads them
/// without interpolation), and the other two corners can be anyone's with the same position and texture coordinate:
/// about two corners a cell. Triangles keep their winding (their corners are only rotated).
/// </summary>
public sealed class SharedCorners
{
    private readonly Dictionary<(Vector3, Vector2), int> _byCorner = new();
    private readonly List<int> _face = new();

    /// <summary>For each shared corner, the source corner its position and texture coordinate come from.</summary>
    public List<int> PositionFrom { get; } = new();

    /// <summary>For each shared corner, the source corner its normal and colour come from (the face it ends).</summary>
    public List<int> FaceFrom { get; } = new();

    /// <summary>Three shared corners per triangle, the face's own corner last.</summary>
    public List<int> Indices { get; } = new();

    /// <summary>Whether every triangle's three corners carry one normal and one colour.</summary>
    public static bool IsFaceted(ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors)
    {
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 n = NormalAt(normals, a);
            if (NormalAt(normals, b) != n || NormalAt(normals, c) != n) return false;
            Color k = ColorAt(colors, a);
            if (ColorAt(colors, b) != k || ColorAt(colors, c) != k) return false;
        }
        return true;
    }

    /// <summary>Lays the submesh out; the results stay valid until the next call.</summary>
    public void Build(ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors)
    {
        _byCorner.Clear();
        _face.Clear();
        PositionFrom.Clear();
        FaceFrom.Clear();
        Indices.Clear();
        Span<int> shared = stackalloc int[3];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int owner = indices[t];
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + k];
                var key = (vertices[source], UvAt(uv, source));
                if (!_byCorner.TryGetValue(key, out int s))
                {
                    s = Add(source);
                    _byCorner.Add(key, s);
                }
                shared[k] = s;
            }
            // The face's corner: one that already ends a face of the same look, else one that ends none yet,
            // else a corner of its own.
            int last = -1;
            for (int k = 2; k >= 0 && last < 0; k--)
            {
                if (_face[shared[k]] >= 0 && SameLook(normals, colors, _face[shared[k]], owner)) last = k;
            }
            for (int k = 2; k >= 0 && last < 0; k--)
            {
                if (_face[shared[k]] < 0) last = k;
            }
            if (last < 0)
            {
                last = 2;
                shared[2] = Add(indices[t + 2]);
            }
            int provoking = shared[last];
            _face[provoking] = owner;
            FaceFrom[provoking] = owner;
            Indices.Add(shared[(last + 1) % 3]);
            Indices.Add(shared[(last + 2) % 3]);
            Indices.Add(provoking);
        }
    }

    private int Add(int source)
    {
        PositionFrom.Add(source);
        FaceFrom.Add(source);
        _face.Add(-1);
        return PositionFrom.Count - 1;
    }

    private static bool SameLook(ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, int a, int b) =>
        NormalAt(normals, a) == NormalAt(normals, b) && ColorAt(colors, a) == ColorAt(colors, b);

    private static Vector3 NormalAt(ReadOnlySpan<Vector3> normals, int i) => i < normals.Length ? normals[i] : Vector3.UnitY;

    private static Color ColorAt(ReadOnlySpan<Color> colors, int i) => i < colors.Length ? colors[i] : Color.white;

    private static Vector2 UvAt(ReadOnlySpan<Vector2> uv, int i) => i < uv.Length ? uv[i] : Vector2.Zero;
}

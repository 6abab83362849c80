using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Joins finished static meshes into one, a submesh per distinct material, so a stretch of scenery that was many
/// renderers draws as a few calls. Every corner is copied as it is (colour, texture coordinate, face), only moved into
/// the merged mesh's space: the merged mesh draws the same picture as its parts did. Corners alike in every value are
/// kept once, so the GPU shades each of them once however many triangles meet there.
/// </summary>
public sealed class MeshMerge
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<Material> _materials = new();
    private readonly List<List<int>> _indices = new();
    private readonly Dictionary<Corner, int> _corners = new();
    private int[] _remap = Array.Empty<int>();

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 UV, Color Colour);

    public int VertexCount => _v.Count;

    /// <summary>Whether a mesh of <paramref name="vertices"/> more corners would still fit one merged mesh.</summary>
    public bool Fits(int vertices) => _v.Count + vertices <= Mesh.MaxVertices;

    /// <summary>Corners added before the alike ones were joined: what the parts alone would have sent.</summary>
    public int CornersAdded { get; private set; }

    /// <summary>
    /// Adds <paramref name="mesh"/> moved by the row-vector <paramref name="toMerged"/>; submesh s draws with
    /// <paramref name="materials"/>[s] (the last one for submeshes past the list, as a renderer does).
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 toMerged, IReadOnlyList<Material> materials)
    {
        if (materials.Count == 0) throw new ArgumentException("A part needs at least one material.", nameof(materials));
        if (!Fits(mesh.vertexCount))
            throw new InvalidOperationException($"Merging '{mesh.name}' would pass {Mesh.MaxVertices} vertices: start another merged mesh.");
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        var c = mesh.Colors;
        bool moveOnly = IsTranslation(toMerged);
        // Normals go by the inverse transpose, so a stretched part's normals stay square to its faces.
        Matrix4x4 toNormals = Matrix4x4.Identity;
        if (!moveOnly && Matrix4x4.Invert(toMerged, out var inverse)) toNormals = Matrix4x4.Transpose(inverse);
        if (_remap.Length < v.Length) _remap = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // What the renderer draws for a corner without a normal, texture coordinate or colour.
            Vector3 normal = i < n.Length ? n[i] : Vector3.UnitY;
            var corner = new Corner(Vector3.Transform(v[i], toMerged), moveOnly ? normal : Vec3.Normalized(Vector3.TransformNormal(normal, toNormals)),
                i < uv.Length ? uv[i] : Vector2.Zero, i < c.Length ? c[i] : Color.white);
            if (!_corners.TryGetValue(corner, out int at))
            {
                at = _v.Count;
                _corners.Add(corner, at);
                _v.Add(corner.Position);
                _n.Add(corner.Normal);
                _uv.Add(corner.UV);
                _c.Add(corner.Colour);
            }
            _remap[i] = at;
        }
        CornersAdded += v.Length;
        // A mirroring transform turns every face inside out: its corners go in the other order.
        bool flip = toMerged.GetDeterminant() < 0f;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            if (idx.Length == 0) continue;
            var list = ListFor(materials[Math.Min(s, materials.Count - 1)]);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                list.Add(_remap[idx[t]]);
                list.Add(_remap[idx[flip ? t + 2 : t + 1]]);
                list.Add(_remap[idx[flip ? t + 1 : t + 2]]);
            }
        }
    }

    /// <summary>The merged mesh and its materials, one per submesh in the order they first appeared.</summary>
    public (Mesh Mesh, Material[] Materials) Build(string name)
    {
        var subs = new int[Math.Max(1, _indices.Count)][];
        if (_indices.Count == 0) subs[0] = Array.Empty<int>();
        for (int i = 0; i < _indices.Count; i++) subs[i] = _indices[i].ToArray();
        var mesh = new Mesh(name);
        mesh.SetDataUnchecked(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray(), subs);
        return (mesh, _materials.Count == 0 ? new[] { Renderer.DefaultMaterial } : _materials.ToArray());
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear();
        _materials.Clear();
        _indices.Clear();
        _corners.Clear();
        CornersAdded = 0;
    }

    private List<int> ListFor(Material material)
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            if (ReferenceEquals(_materials[i], material)) return _indices[i];
        }
        _materials.Add(material);
        var list = new List<int>();
        _indices.Add(list);
        return list;
    }

    private static bool IsTranslation(in Matrix4x4 m) =>
        m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M33 == 1f;
}

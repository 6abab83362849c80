using System.Numerics;
using System.Runtime.InteropServices;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Collects faceted (flat-shaded) triangles for generated geometry. Every triangle goes through the winding
/// helper with a hint of its outside, so back-face culling never eats a face built in the wrong order.
/// Triangles do not share vertices: each face has its own normal and colour, the low-poly look.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<List<int>> _sub = new() { new List<int>() };
    private int _current;

    public int VertexCount => _v.Count;

    /// <summary>The corners so far, three per triangle; valid until the next change to the builder.</summary>
    public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(_v);

    /// <summary>Each corner's face normal, parallel to <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(_n);

    /// <summary>Each corner's colour, parallel to <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<Color> Colors => CollectionsMarshal.AsSpan(_c);

    public int SubmeshCount => _sub.Count;

    /// <summary>One submesh's triangle indices into <see cref="Vertices"/>; valid until the next change to the builder.</summary>
    public ReadOnlySpan<int> GetIndices(int submesh) => CollectionsMarshal.AsSpan(_sub[submesh]);

    /// <summary>Every submesh's indices joined: a collision mesh has no materials to keep apart.</summary>
    public int[] AllIndices()
    {
        var all = new int[TriangleCount * 3];
        int at = 0;
        for (int s = 0; s < _sub.Count; s++)
        {
            _sub[s].CopyTo(all, at);
            at += _sub[s].Count;
        }
        return all;
    }

    public int TriangleCount
    {
        get
        {
            int t = 0;
            for (int i = 0; i < _sub.Count; i++) t += _sub[i].Count;
            return t / 3;
        }
    }

    /// <summary>Triangles added from now on go to this submesh.</summary>
    public MeshBuilder Submesh(int index)
    {
        while (_sub.Count <= index) _sub.Add(new List<int>());
        _current = index;
        return this;
    }

    /// <summary>
    /// Adds a triangle facing <paramref name="outward"/> (flipped when its corners say otherwise).
    /// A degenerate triangle is dropped.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default) =>
        Add(a, b, c, outward, color, color, color, uvA, uvB, uvC);

    /// <summary>
    /// A triangle with a colour per corner (gradients such as a sky), facing <paramref name="outward"/>; the colours
    /// stay on their corners when the triangle is flipped. A degenerate triangle is dropped.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color colorA, Color colorB, Color colorC) =>
        Add(a, b, c, outward, colorA, colorB, colorC, default, default, default);

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color colorA, Color colorB, Color colorC,
        Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        Vector3 face = Winding.FaceNormal(a, b, c);
        float len = face.Length();
        if (len < 1e-12f) return;
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
            (colorB, colorC) = (colorC, colorB);
            face = -face;
        }
        Vector3 normal = face / len;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(normal); _n.Add(normal); _n.Add(normal);
        _uv.Add(uvA); _uv.Add(uvB); _uv.Add(uvC);
        _c.Add(colorA); _c.Add(colorB); _c.Add(colorC);
        var list = _sub[_current];
        list.Add(i); list.Add(i + 1); list.Add(i + 2);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order round its edge) as two triangles facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        Triangle(a, b, c, outward, color, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        Triangle(a, c, d, outward, color, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    /// <summary>A quad with its own texture coordinates at the four corners.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        Triangle(a, b, c, outward, color, uvA, uvB, uvC);
        Triangle(a, c, d, outward, color, uvA, uvC, uvD);
    }

    /// <summary>
    /// Texture coordinates from the vertices' own positions times <paramref name="scale"/>, projected along each
    /// face's main axis (x and z for a floor, the other two for a wall): a tiling texture then lies on every surface
    /// at one size, whatever the shape of its quads.
    /// </summary>
    public void ProjectUV(float scale)
    {
        for (int i = 0; i < _v.Count; i++)
        {
            Vector3 v = _v[i] * scale, n = _n[i];
            float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
            _uv[i] = ay >= ax && ay >= az ? new Vector2(v.X, v.Z) : ax >= az ? new Vector2(v.Z, v.Y) : new Vector2(v.X, v.Y);
        }
    }

    /// <summary>Appends another mesh moved by a row-vector transform (merging props into a chunk).</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        var c = mesh.Colors;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
                Vector3 a = Vector3.Transform(v[ia], transform);
                Vector3 b = Vector3.Transform(v[ib], transform);
                Vector3 cc = Vector3.Transform(v[ic], transform);
                // A mirroring transform turns faces inside out; the source normal says where the outside is.
                Vector3 hint = n.Length > ia ? Vector3.TransformNormal(n[ia], transform) : Winding.FaceNormal(a, b, cc);
                Color col = (c.Length > ia ? c[ia] : Color.white) * tint;
                Triangle(a, b, cc, hint, col,
                    uv.Length > ia ? uv[ia] : default, uv.Length > ib ? uv[ib] : default, uv.Length > ic ? uv[ic] : default);
            }
        }
    }

    /// <summary>
    /// Appends another builder's triangles turned by <paramref name="rotation"/> then moved by <paramref name="offset"/>
    /// (a part built once, placed many times), all into the current submesh. A rotation keeps every face's
    /// winding and shape, so the triangles are copied as they are rather than wound again.
    /// </summary>
    public void Append(MeshBuilder other, Vector3 offset, Quaternion rotation)
    {
        if (ReferenceEquals(other, this)) throw new ArgumentException("A builder cannot append itself.", nameof(other));
        int start = _v.Count;
        for (int i = 0; i < other._v.Count; i++)
        {
            _v.Add(offset + Vector3.Transform(other._v[i], rotation));
            _n.Add(Vector3.Transform(other._n[i], rotation));
            _uv.Add(other._uv[i]);
            _c.Add(other._c[i]);
        }
        var list = _sub[_current];
        for (int s = 0; s < other._sub.Count; s++)
        {
            var idx = other._sub[s];
            for (int i = 0; i < idx.Count; i++) list.Add(start + idx[i]);
        }
    }

    /// <summary>
    /// Drops every triangle <paramref name="hidden"/> says nobody can see (its three corners are passed); the
    /// corners stay, unused. Returns how many went.
    /// </summary>
    public int RemoveTriangles(Func<Vector3, Vector3, Vector3, bool> hidden)
    {
        int removed = 0;
        for (int s = 0; s < _sub.Count; s++)
        {
            var list = _sub[s];
            int kept = 0;
            for (int t = 0; t + 2 < list.Count; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                if (hidden(_v[a], _v[b], _v[c]))
                {
                    removed++;
                    continue;
                }
                list[kept++] = a;
                list[kept++] = b;
                list[kept++] = c;
            }
            list.RemoveRange(kept, list.Count - kept);
        }
        return removed;
    }

    public Mesh Build(string name = "mesh")
    {
        if (_v.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' would have {_v.Count} vertices; the limit is {Mesh.MaxVertices}: split it into chunks.");
        var subs = new int[_sub.Count][];
        for (int i = 0; i < _sub.Count; i++) subs[i] = _sub[i].ToArray();
        var mesh = new Mesh(name);
        mesh.SetDataUnchecked(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray(), subs);
        return mesh;
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear();
        _sub.Clear();
        _sub.Add(new List<int>());
        _current = 0;
    }
}

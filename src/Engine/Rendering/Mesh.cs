using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates (v = 0 at the image's bottom) and vertex colours,
/// with one index list per submesh (each drawn with the renderer's material of the same index).
/// The array properties copy in and out, so changing a read array does nothing until it is assigned back;
/// the spans read without copying. Every change bumps <see cref="Version"/> so the renderer re-uploads.
/// </summary>
public sealed class Mesh
{
    /// <summary>16-bit indices on the GPU: no mesh may have more vertices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[][] _submeshes = { Array.Empty<int>() };

    public Mesh(string name = "mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Bumped by every change; the renderer compares it to re-upload.</summary>
    public int Version { get; private set; }

    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    public int subMeshCount
    {
        get => _submeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one submesh.");
            int old = _submeshes.Length;
            Array.Resize(ref _submeshes, value);
            for (int i = old; i < value; i++) _submeshes[i] = Array.Empty<int>();
            Changed();
        }
    }

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            if (value.Length > MaxVertices)
                throw new ArgumentException($"Mesh '{name}' has {value.Length} vertices; the limit is {MaxVertices}.", nameof(value));
            _vertices = (Vector3[])value.Clone();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); Changed(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])value.Clone(); Changed(); }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = (Color[])value.Clone(); Changed(); }
    }

    /// <summary>All submeshes' indices, one after another.</summary>
    public int[] triangles
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _submeshes.Length; i++) total += _submeshes[i].Length;
            var all = new int[total];
            int at = 0;
            for (int i = 0; i < _submeshes.Length; i++)
            {
                _submeshes[i].CopyTo(all, at);
                at += _submeshes[i].Length;
            }
            return all;
        }
        set
        {
            _submeshes = new[] { Array.Empty<int>() };
            SetTriangles(value, 0);
        }
    }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> UV => _uv;

    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<int> GetIndices(int submesh) => _submeshes[submesh];

    public int[] GetTriangles(int submesh) => (int[])_submeshes[submesh].Clone();

    /// <summary>Sets one submesh's indices (three per triangle, each a valid vertex index).</summary>
    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)_vertices.Length)
                throw new ArgumentException($"Index {indices[i]} is outside the mesh's {_vertices.Length} vertices.", nameof(indices));
        }
        if (submesh >= _submeshes.Length) subMeshCount = submesh + 1;
        _submeshes[submesh] = (int[])indices.Clone();
        Changed();
    }

    /// <summary>Number of triangles over all submeshes.</summary>
    public int triangleCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _submeshes.Length; i++) total += _submeshes[i].Length;
            return total / 3;
        }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int s = 0; s < _submeshes.Length; s++)
        {
            var idx = _submeshes[s];
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 face = Winding.FaceNormal(_vertices[idx[i]], _vertices[idx[i + 1]], _vertices[idx[i + 2]]);
                n[idx[i]] += face;
                n[idx[i + 1]] += face;
                n[idx[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec3.Normalized(n[i]);
        _normals = n;
        Changed();
    }

    /// <summary>A deep copy: what a renderer's per-object mesh is.</summary>
    public Mesh Clone(string? newName = null)
    {
        var m = new Mesh(newName ?? name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _submeshes = new int[_submeshes.Length][],
            bounds = bounds,
        };
        for (int i = 0; i < _submeshes.Length; i++) m._submeshes[i] = (int[])_submeshes[i].Clone();
        return m;
    }

    /// <summary>Call after changing data through a path that does not bump the version itself.</summary>
    public void MarkChanged() => Changed();

    internal void SetDataUnchecked(Vector3[] v, Vector3[] n, Vector2[] uv, Color[] c, int[][] submeshes)
    {
        _vertices = v;
        _normals = n;
        _uv = uv;
        _colors = c;
        _submeshes = submeshes;
        RecalculateBounds();
        Changed();
    }

    private void Changed() => Version++;
}

using System.Numerics;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Coarser copies of a mesh for drawing far away, by vertex clustering: the corners that fall in one cell of a grid
/// move to their cell's mean, and the triangles that collapse, turn over or repeat another are dropped. Corners on
/// the mesh's open border (an edge only one face uses, found by position) never move, so chunks that meet along
/// their borders keep meeting whatever level each is drawn at. Normals, colours and texture coordinates stay each
/// corner's own, so a faceted mesh stays faceted and shades as before.
/// </summary>
public static class MeshLod
{
    /// <summary>Cell of the first coarse level in the mesh's own units; each level doubles it.</summary>
    public const float FirstCell = 0.5f;

    /// <summary>Coarse levels beyond the mesh itself.</summary>
    public const int Levels = 4;

    /// <summary>
    /// How far a corner may move, in pixels on screen, before a coarser level is used: clustering moves corners
    /// within a cell, so the cell is bounded by what a pixel covers at the distance.
    /// </summary>
    public const float MaxErrorPixels = 1.5f;

    /// <summary>Grid cell of a coarse level (1..<see cref="Levels"/>) in the mesh's own units.</summary>
    public static float CellOf(int level) => FirstCell * (1 << (level - 1));

    /// <summary>
    /// The coarsest level whose cell, scaled into the world, stays within <see cref="MaxErrorPixels"/> at
    /// <paramref name="distance"/>; 0 is the mesh itself. <paramref name="pixelsPerUnitAtOne"/> is how many pixels
    /// one unit covers one unit from the eye (the projection's y scale times half the viewport's height);
    /// <paramref name="scale"/> is the mesh's largest scale into the world.
    /// </summary>
    public static int LevelFor(float distance, float pixelsPerUnitAtOne, float scale)
    {
        if (!(distance > 0f) || !(pixelsPerUnitAtOne > 0f) || !(scale > 0f) || float.IsInfinity(distance)) return 0;
        float allowed = MaxErrorPixels * distance / pixelsPerUnitAtOne;
        float cells = allowed / (FirstCell * scale);
        if (cells < 1f) return 0;
        int level = 1 + (int)MathF.Floor(MathF.Log2(cells));
        return Math.Min(level, Levels);
    }

    /// <summary>The mesh clustered on a grid of <paramref name="cell"/> (its own units), as a new mesh.</summary>
    public static Mesh Coarsen(Mesh source, float cell)
    {
        var builder = new MeshLodBuilder();
        if (!builder.Build(source, cell)) return source.Clone(source.name + " lod");
        var submeshes = new int[source.subMeshCount][];
        for (int s = 0; s < submeshes.Length; s++) submeshes[s] = builder.GetIndices(s).ToArray();
        var mesh = new Mesh(source.name + " lod");
        mesh.SetDataUnchecked(builder.Vertices.ToArray(), source.Normals.ToArray(), source.UV.ToArray(), source.Colors.ToArray(), submeshes);
        mesh.bounds = source.bounds;
        return mesh;
    }
}

/// <summary>
/// Builds <see cref="MeshLod"/> levels into buffers it keeps: the same vertices as the source (moved; the ones no
/// face uses any more stay, an upload skips them) and fewer indices per submesh. Once its buffers have grown to
/// the largest mesh it saw, a build allocates nothing, so the renderer can make levels during a race.
/// </summary>
public sealed class MeshLodBuilder
{
    private readonly Dictionary<Vector3, int> _positionIds;
    private readonly Dictionary<(int, int, int), int> _cellIds;
    private readonly Dictionary<(int, int), int> _edgeUses;
    private readonly HashSet<(int, int, int)> _seen;
    private int[] _positionOf = Array.Empty<int>(), _clusterOf = Array.Empty<int>(), _counts = Array.Empty<int>();
    private Vector3[] _positions = Array.Empty<Vector3>(), _sums = Array.Empty<Vector3>(), _moved = Array.Empty<Vector3>();
    private bool[] _locked = Array.Empty<bool>();
    private int[][] _indices = { Array.Empty<int>() };
    private int[] _indexCounts = new int[1];
    private int _vertexCount;

    /// <summary>
    /// A builder whose buffers already fit meshes of up to <paramref name="vertices"/> vertices and
    /// <paramref name="indices"/> indices, so building those allocates nothing even the first time.
    /// </summary>
    public MeshLodBuilder(int vertices = 0, int indices = 0)
    {
        _positionIds = new Dictionary<Vector3, int>(vertices);
        _cellIds = new Dictionary<(int, int, int), int>(vertices);
        _edgeUses = new Dictionary<(int, int), int>(indices);
        _seen = new HashSet<(int, int, int)>(indices / 3);
        Grow(ref _positionOf, vertices);
        Grow(ref _moved, vertices);
        Grow(ref _positions, vertices);
        Grow(ref _clusterOf, vertices);
        Grow(ref _sums, vertices);
        Grow(ref _counts, vertices);
        Grow(ref _locked, vertices);
        Grow(ref _indices[0], indices);
    }

    /// <summary>The last build's vertices: the source's, moved to their clusters.</summary>
    public ReadOnlySpan<Vector3> Vertices => _moved.AsSpan(0, _vertexCount);

    /// <summary>The last build's indices of a submesh.</summary>
    public ReadOnlySpan<int> GetIndices(int submesh) =>
        submesh < _indices.Length ? _indices[submesh].AsSpan(0, _indexCounts[submesh]) : ReadOnlySpan<int>.Empty;

    public int TriangleCount { get; private set; }

    /// <summary>Clusters <paramref name="source"/> on a grid of <paramref name="cell"/>; false (and nothing built) when an index is past its vertices.</summary>
    public bool Build(Mesh source, float cell)
    {
        var verts = source.Vertices;
        int n = verts.Length;
        _vertexCount = 0;
        TriangleCount = 0;
        if (_indexCounts.Length < source.subMeshCount) Array.Resize(ref _indexCounts, source.subMeshCount);
        Array.Clear(_indexCounts);
        for (int s = 0; s < source.subMeshCount; s++)
        {
            foreach (int i in source.GetIndices(s))
            {
                if ((uint)i >= (uint)n) return false;
            }
        }
        _vertexCount = n;
        Grow(ref _positionOf, n);
        Grow(ref _moved, n);
        // Every distinct position once, so faces that only touch at corners still count as neighbours.
        _positionIds.Clear();
        for (int v = 0; v < n; v++)
        {
            if (!_positionIds.TryGetValue(verts[v], out int id))
            {
                id = _positionIds.Count;
                _positionIds.Add(verts[v], id);
            }
            _positionOf[v] = id;
        }
        int positions = _positionIds.Count;
        Grow(ref _positions, positions);
        foreach (var pair in _positionIds) _positions[pair.Value] = pair.Key;
        MarkBorders(source, positions);

        // A locked position is a cluster of its own; the rest share their grid cell's.
        Grow(ref _clusterOf, positions);
        Grow(ref _sums, positions);
        Grow(ref _counts, positions);
        _cellIds.Clear();
        int clusters = 0;
        float inv = 1f / cell;
        for (int p = 0; p < positions; p++)
        {
            Vector3 q = _positions[p];
            int id;
            if (_locked[p]) id = clusters++;
            else
            {
                var key = ((int)MathF.Floor(q.X * inv), (int)MathF.Floor(q.Y * inv), (int)MathF.Floor(q.Z * inv));
                if (!_cellIds.TryGetValue(key, out id))
                {
                    id = clusters++;
                    _cellIds.Add(key, id);
                }
            }
            _clusterOf[p] = id;
        }
        Array.Clear(_sums, 0, clusters);
        Array.Clear(_counts, 0, clusters);
        for (int p = 0; p < positions; p++)
        {
            _sums[_clusterOf[p]] += _positions[p];
            _counts[_clusterOf[p]]++;
        }
        for (int v = 0; v < n; v++)
        {
            int c = _clusterOf[_positionOf[v]];
            _moved[v] = _sums[c] / _counts[c];
        }

        int subs = source.subMeshCount;
        if (_indices.Length < subs)
        {
            Array.Resize(ref _indices, subs);
            for (int s = 0; s < subs; s++) _indices[s] ??= Array.Empty<int>();
        }
        for (int s = 0; s < subs; s++)
        {
            var idx = source.GetIndices(s);
            Grow(ref _indices[s], idx.Length);
            var kept = _indices[s];
            int count = 0;
            _seen.Clear();
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                int ca = _clusterOf[_positionOf[a]], cb = _clusterOf[_positionOf[b]], cc = _clusterOf[_positionOf[c]];
                if (ca == cb || cb == cc || ca == cc) continue;
                Vector3 before = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                Vector3 after = Vector3.Cross(_moved[b] - _moved[a], _moved[c] - _moved[a]);
                if (Vector3.Dot(before, after) <= 0f) continue;
                // The same three clusters in the same turn are the same face; the other turn is its back.
                if (!_seen.Add(Rotated(ca, cb, cc))) continue;
                kept[count++] = a;
                kept[count++] = b;
                kept[count++] = c;
            }
            _indexCounts[s] = count;
            TriangleCount += count / 3;
        }
        return true;
    }

    /// <summary>Marks the positions on an edge that only one face uses (over all submeshes).</summary>
    private void MarkBorders(Mesh source, int positions)
    {
        _edgeUses.Clear();
        for (int s = 0; s < source.subMeshCount; s++)
        {
            var idx = source.GetIndices(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = _positionOf[idx[i]], b = _positionOf[idx[i + 1]], c = _positionOf[idx[i + 2]];
                if (a == b || b == c || a == c) continue;
                CountEdge(a, b);
                CountEdge(b, c);
                CountEdge(c, a);
            }
        }
        Grow(ref _locked, positions);
        Array.Clear(_locked, 0, positions);
        foreach (var pair in _edgeUses)
        {
            if (pair.Value != 1) continue;
            _locked[pair.Key.Item1] = true;
            _locked[pair.Key.Item2] = true;
        }
    }

    private void CountEdge(int a, int b)
    {
        var key = a < b ? (a, b) : (b, a);
        ref int uses = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_edgeUses, key, out _);
        uses++;
    }

    private static (int, int, int) Rotated(int a, int b, int c)
    {
        if (a < b && a < c) return (a, b, c);
        if (b < a && b < c) return (b, c, a);
        return (c, a, b);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }
}

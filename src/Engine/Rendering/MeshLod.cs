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

    /// <summary>
    /// The mesh clustered on a grid of <paramref name="cell"/> (its own units): same vertices (unused ones stay,
    /// the upload skips them), moved positions, fewer triangles per submesh.
    /// </summary>
    public static Mesh Coarsen(Mesh source, float cell)
    {
        var verts = source.Vertices;
        var result = new Vector3[verts.Length];
        // Every distinct position once, so faces that only touch at corners still count as neighbours.
        var positionIds = new Dictionary<Vector3, int>(verts.Length);
        var positionOf = new int[verts.Length];
        for (int v = 0; v < verts.Length; v++)
        {
            if (!positionIds.TryGetValue(verts[v], out int id))
            {
                id = positionIds.Count;
                positionIds.Add(verts[v], id);
            }
            positionOf[v] = id;
        }
        var positions = new Vector3[positionIds.Count];
        foreach (var pair in positionIds) positions[pair.Value] = pair.Key;
        var locked = BorderPositions(source, positionOf, positions.Length);

        // Cluster per position: a locked one is a cluster of its own, the rest share their grid cell's.
        var clusterOf = new int[positions.Length];
        var cellIds = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        float inv = 1f / cell;
        for (int p = 0; p < positions.Length; p++)
        {
            Vector3 q = positions[p];
            int id;
            if (locked[p])
            {
                id = sums.Count;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            else
            {
                var key = ((int)MathF.Floor(q.X * inv), (int)MathF.Floor(q.Y * inv), (int)MathF.Floor(q.Z * inv));
                if (!cellIds.TryGetValue(key, out id))
                {
                    id = sums.Count;
                    cellIds.Add(key, id);
                    sums.Add(Vector3.Zero);
                    counts.Add(0);
                }
            }
            clusterOf[p] = id;
            sums[id] += q;
            counts[id]++;
        }
        var at = new Vector3[sums.Count];
        for (int c = 0; c < at.Length; c++) at[c] = sums[c] / counts[c];
        for (int v = 0; v < verts.Length; v++) result[v] = at[clusterOf[positionOf[v]]];

        var submeshes = new int[source.subMeshCount][];
        var seen = new HashSet<(int, int, int)>();
        var kept = new List<int>();
        for (int s = 0; s < submeshes.Length; s++)
        {
            var idx = source.GetIndices(s);
            kept.Clear();
            seen.Clear();
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                int ca = clusterOf[positionOf[a]], cb = clusterOf[positionOf[b]], cc = clusterOf[positionOf[c]];
                if (ca == cb || cb == cc || ca == cc) continue;
                Vector3 before = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                Vector3 after = Vector3.Cross(result[b] - result[a], result[c] - result[a]);
                if (Vector3.Dot(before, after) <= 0f) continue;
                // The same three clusters in the same turn are the same face; the other turn is its back.
                if (!seen.Add(Rotated(ca, cb, cc))) continue;
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            submeshes[s] = kept.ToArray();
        }
        var mesh = new Mesh(source.name + " lod");
        mesh.SetDataUnchecked(result, source.Normals.ToArray(), source.UV.ToArray(), source.Colors.ToArray(), submeshes);
        mesh.bounds = source.bounds;
        return mesh;
    }

    /// <summary>Positions on an edge that only one face uses (over all submeshes).</summary>
    private static bool[] BorderPositions(Mesh source, int[] positionOf, int positionCount)
    {
        var uses = new Dictionary<(int, int), int>();
        for (int s = 0; s < source.subMeshCount; s++)
        {
            var idx = source.GetIndices(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = positionOf[idx[i]], b = positionOf[idx[i + 1]], c = positionOf[idx[i + 2]];
                if (a == b || b == c || a == c) continue;
                Count(uses, a, b);
                Count(uses, b, c);
                Count(uses, c, a);
            }
        }
        var locked = new bool[positionCount];
        foreach (var pair in uses)
        {
            if (pair.Value != 1) continue;
            locked[pair.Key.Item1] = true;
            locked[pair.Key.Item2] = true;
        }
        return locked;
    }

    private static void Count(Dictionary<(int, int), int> uses, int a, int b)
    {
        var key = a < b ? (a, b) : (b, a);
        uses[key] = uses.TryGetValue(key, out int n) ? n + 1 : 1;
    }

    private static (int, int, int) Rotated(int a, int b, int c)
    {
        if (a < b && a < c) return (a, b, c);
        if (b < a && b < c) return (b, c, a);
        return (c, a, b);
    }
}

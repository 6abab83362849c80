using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// Ground around a track: a height field that sits just under the road's run-off near the track and rolls
/// into low hills away from it, coloured by height and slope, in square chunks for culling.
/// </summary>
public sealed class TerrainBuilder
{
    private readonly List<RoadStation> _stations;
    private readonly float _minX, _minZ, _size;
    private readonly int _cells;
    private readonly float[] _heights;

    /// <summary>Below the road's centre height next to the track, so the run-off meets the ground.</summary>
    public const float NearDrop = 3f;
    public const float NearDistance = 40f, FarDistance = 220f;

    private readonly GroundShape? _shape;

    /// <param name="shape">A world's own reshaping of the ground (the coast's shore, the city's flat blocks), or none.</param>
    public TerrainBuilder(List<RoadStation> stations, float margin, float cellSize, GroundShape? shape = null)
    {
        _stations = stations;
        _shape = shape;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < stations.Count; i++)
        {
            var p = stations[i].Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        _size = MathF.Max(maxX - minX, maxZ - minZ) + 2f * margin;
        _cells = Math.Max(1, (int)MathF.Ceiling(_size / cellSize));
        _size = _cells * cellSize;
        _minX = (minX + maxX) / 2f - _size / 2f;
        _minZ = (minZ + maxZ) / 2f - _size / 2f;
        _heights = new float[(_cells + 1) * (_cells + 1)];
        for (int z = 0; z <= _cells; z++)
            for (int x = 0; x <= _cells; x++) _heights[z * (_cells + 1) + x] = HeightAt(Corner(x, z));
    }

    public float CellSize => _size / _cells;

    /// <summary>The world's colours for the ground.</summary>
    public WorldPalette Palette { get; init; } = WorldTable.GreenValley.Palette;

    /// <summary>The field's square: its lower corner (x, z) and side length.</summary>
    public (float minX, float minZ, float size) Extent => (_minX, _minZ, _size);

    private Vector3 Corner(int x, int z) => new(_minX + x * CellSize, 0f, _minZ + z * CellSize);

    private Vector3 Vertex(int x, int z)
    {
        var c = Corner(x, z);
        return new Vector3(c.X, _heights[z * (_cells + 1) + x], c.Z);
    }

    /// <summary>
    /// The drawn ground's height at (x, z): the same two triangles a cell is drawn with. Outside the field there is
    /// no ground, so nothing is under it: negative infinity.
    /// </summary>
    public float SurfaceAt(float x, float z)
    {
        float fx = (x - _minX) / CellSize, fz = (z - _minZ) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx <= _cells && fz <= _cells)) return float.NegativeInfinity;
        int cx = Math.Min((int)fx, _cells - 1), cz = Math.Min((int)fz, _cells - 1);
        float u = fx - cx, v = fz - cz;
        float ha = _heights[cz * (_cells + 1) + cx], hb = _heights[cz * (_cells + 1) + cx + 1];
        float hc = _heights[(cz + 1) * (_cells + 1) + cx + 1], hd = _heights[(cz + 1) * (_cells + 1) + cx];
        // Split along a-c: below the diagonal is a-b-c, above it a-c-d.
        return u >= v ? ha + u * (hb - ha) + v * (hc - hb) : ha + v * (hd - ha) + u * (hc - hd);
    }

    /// <summary>
    /// Whether a triangle lies wholly under the ground (corners, edge midpoints and centre all deeper than
    /// <paramref name="depth"/>): nobody above the ground can see it, such as the sunk bottom of a prop.
    /// </summary>
    public bool Buried(Vector3 a, Vector3 b, Vector3 c, float depth = 0.2f)
    {
        return Under(a) && Under(b) && Under(c) && Under((a + b) * 0.5f) && Under((b + c) * 0.5f) && Under((c + a) * 0.5f)
            && Under((a + b + c) / 3f);

        bool Under(Vector3 p) => p.Y < SurfaceAt(p.X, p.Z) - depth;
    }

    /// <summary>Distance to the road's centre line and the road's height there (nearest station).</summary>
    public (float distance, float roadHeight) NearestRoad(Vector3 p)
    {
        float best = float.MaxValue, h = 0f;
        for (int i = 0; i < _stations.Count; i++)
        {
            var s = _stations[i].Position;
            float dx = s.X - p.X, dz = s.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                h = s.Y;
            }
        }
        return (MathF.Sqrt(best), h);
    }

    private float HeightAt(Vector3 p)
    {
        var (d, roadHeight) = NearestRoad(p);
        float near = roadHeight - NearDrop;
        float hills = 6f * MathF.Sin(p.X * 0.004f + 1.3f) * MathF.Cos(p.Z * 0.0035f) + 4f * MathF.Sin(p.Z * 0.009f + p.X * 0.002f);
        float far = near + 4f + MathF.Max(0f, hills) * (d / 300f) + hills * 0.5f;
        float t = Mathf.SmoothStep(0f, 1f, (d - NearDistance) / (FarDistance - NearDistance));
        float height = Mathf.LerpUnclamped(near, far, t);
        return _shape is null ? height : _shape(p, d, roadHeight, height);
    }

    /// <summary>Render chunks of <paramref name="cellsPerChunk"/> by <paramref name="cellsPerChunk"/> cells.</summary>
    public List<MeshBuilder> RenderChunks(int cellsPerChunk)
    {
        var chunks = new List<MeshBuilder>();
        for (int cz = 0; cz < _cells; cz += cellsPerChunk)
            for (int cx = 0; cx < _cells; cx += cellsPerChunk)
            {
                var mesh = new MeshBuilder();
                for (int z = cz; z < Math.Min(cz + cellsPerChunk, _cells); z++)
                    for (int x = cx; x < Math.Min(cx + cellsPerChunk, _cells); x++) AddCell(mesh, x, z, true);
                chunks.Add(mesh);
            }
        return chunks;
    }

    /// <summary>
    /// The field as one collision mesh facing up, every <paramref name="step"/> cells merged into one: karts touch
    /// the ground only off the track, and each triangle costs the physics a tree entry.
    /// </summary>
    public MeshBuilder Collision(int step = 1)
    {
        var mesh = new MeshBuilder();
        for (int z = 0; z < _cells; z += step)
            for (int x = 0; x < _cells; x += step)
            {
                int x1 = Math.Min(x + step, _cells), z1 = Math.Min(z + step, _cells);
                Vector3 a = Vertex(x, z), b = Vertex(x1, z), c = Vertex(x1, z1), d = Vertex(x, z1);
                mesh.Triangle(a, b, c, Vec3.up, RoadBuilder.Grass);
                mesh.Triangle(a, c, d, Vec3.up, RoadBuilder.Grass);
            }
        return mesh;
    }

    private void AddCell(MeshBuilder mesh, int x, int z, bool shade)
    {
        Vector3 a = Vertex(x, z), b = Vertex(x + 1, z), c = Vertex(x + 1, z + 1), d = Vertex(x, z + 1);
        mesh.Triangle(a, b, c, Vec3.up, shade ? Shade(a, b, c, x * 31 + z * 17) : RoadBuilder.Grass);
        mesh.Triangle(a, c, d, Vec3.up, shade ? Shade(a, c, d, x * 13 + z * 29 + 7) : RoadBuilder.Grass);
    }

    private Color Shade(Vector3 a, Vector3 b, Vector3 c, int seed)
    {
        Vector3 n = Vec3.Normalized(Vector3.Cross(b - a, c - a));
        float slope = 1f - MathF.Abs(n.Y);
        float height = (a.Y + b.Y + c.Y) / 3f;
        // A little jitter per triangle keeps the flat shading from reading as a plastic sheet.
        float jitter = (unchecked((uint)seed * 2654435761u) >> 24) / 255f * 0.08f - 0.04f;
        Color grass = Color.Lerp(Palette.GroundLow, Palette.GroundHigh, Mathf.Clamp01(height / 20f + 0.4f));
        Color rock = Palette.Rock * 0.88f;
        Color col = Color.Lerp(grass, rock, Mathf.Clamp01(slope * 6f));
        return new Color(col.r + jitter, col.g + jitter, col.b + jitter * 0.5f);
    }
}

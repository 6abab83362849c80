using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>A cross-section station of the road: centre position and the horizontal right axis there.</summary>
public readonly record struct RoadStation(Vector3 Position, Vector3 Right);

/// <summary>The road's cross-section, from the centre line outward on each side.</summary>
public sealed record RoadShape(
    float HalfWidth = 12f, float KerbWidth = 1.2f, float VergeWidth = 4f,
    float RunOffWidth = 22f, float RunOffDrop = 2.5f);

/// <summary>
/// Builds a closed road along the track points: a smooth, detailed render mesh in chunks (asphalt lanes,
/// kerbs, sand verges, a dashed centre line) and a coarse collision mesh of its own, a few triangles per
/// track segment, facing up. The collision follows the chords between the points: at the tightest curve (radius 77)
/// a chord's middle lies 4 units inside the drawn road, well within its 17-unit flat band.
/// </summary>
public static class RoadBuilder
{
    public static readonly Color Asphalt = new(0.27f, 0.27f, 0.29f);
    public static readonly Color AsphaltLight = new(0.31f, 0.31f, 0.33f);
    public static readonly Color KerbRed = new(0.78f, 0.12f, 0.1f);
    public static readonly Color KerbWhite = new(0.92f, 0.92f, 0.9f);
    public static readonly Color Sand = new(0.78f, 0.69f, 0.47f);
    public static readonly Color Grass = new(0.3f, 0.55f, 0.22f);
    public static readonly Color Paint = new(0.95f, 0.95f, 0.85f);

    /// <summary>Stations along a closed Catmull-Rom curve through the points, <paramref name="subdivisions"/> per segment.</summary>
    public static List<RoadStation> Stations(IReadOnlyList<Vector3> points, int subdivisions)
    {
        int n = points.Count;
        var positions = new List<Vector3>(n * subdivisions);
        for (int i = 0; i < n; i++)
        {
            Vector3 p0 = points[(i - 1 + n) % n], p1 = points[i], p2 = points[(i + 1) % n], p3 = points[(i + 2) % n];
            for (int s = 0; s < subdivisions; s++) positions.Add(CatmullRom(p0, p1, p2, p3, s / (float)subdivisions));
        }
        var stations = new List<RoadStation>(positions.Count);
        int m = positions.Count;
        for (int i = 0; i < m; i++)
        {
            Vector3 t = positions[(i + 1) % m] - positions[(i - 1 + m) % m];
            stations.Add(new RoadStation(positions[i], RightOf(t)));
        }
        return stations;
    }

    /// <summary>The horizontal right of a heading (left-handed, y up): +z gives +x.</summary>
    public static Vector3 RightOf(Vector3 heading) => Vec3.Normalized(new Vector3(heading.Z, 0f, -heading.X));

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The render mesh, one chunk per <paramref name="stationsPerChunk"/> stations so it can be culled.</summary>
    public static List<MeshBuilder> RenderChunks(List<RoadStation> stations, RoadShape shape, int stationsPerChunk, WorldPalette? palette = null)
    {
        var p = palette ?? WorldTable.GreenValley.Palette;
        var chunks = new List<MeshBuilder>();
        int m = stations.Count;
        MeshBuilder? chunk = null;
        for (int i = 0; i < m; i++)
        {
            if (i % stationsPerChunk == 0)
            {
                chunk = new MeshBuilder();
                chunks.Add(chunk);
            }
            AddRenderSegment(chunk!, stations[i], stations[(i + 1) % m], i, shape, p);
        }
        return chunks;
    }

    private static void AddRenderSegment(MeshBuilder mesh, RoadStation a, RoadStation b, int index, RoadShape s, WorldPalette p)
    {
        // Lanes with slightly different tints read as worn asphalt instead of one grey slab.
        float lane = s.HalfWidth / 3f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 3; k++)
            {
                Color c = (k + index / 4) % 2 == 0 ? p.Asphalt : p.AsphaltLight;
                Strip(mesh, a, b, side * k * lane, side * (k + 1) * lane, 0.02f, 0.02f, c);
            }
            Color kerb = index % 2 == 0 ? p.KerbA : p.KerbB;
            Strip(mesh, a, b, side * s.HalfWidth, side * (s.HalfWidth + s.KerbWidth), 0.08f, 0.08f, kerb);
            float vergeIn = s.HalfWidth + s.KerbWidth, vergeOut = vergeIn + s.VergeWidth;
            Strip(mesh, a, b, side * vergeIn, side * vergeOut, 0.03f, 0f, p.Verge);
            Strip(mesh, a, b, side * vergeOut, side * (vergeOut + s.RunOffWidth), 0f, -s.RunOffDrop - 0.3f, p.RunOff);
        }
        if (index % 4 < 2) Strip(mesh, a, b, -0.25f, 0.25f, 0.04f, 0.04f, p.Paint);
    }

    /// <summary>A strip between two offsets across the road, with heights above the centre line at each edge.</summary>
    private static void Strip(MeshBuilder mesh, RoadStation a, RoadStation b, float from, float to, float hFrom, float hTo, Color color)
    {
        Vector3 up = Vec3.up;
        Vector3 a0 = a.Position + a.Right * from + up * hFrom, a1 = a.Position + a.Right * to + up * hTo;
        Vector3 b0 = b.Position + b.Right * from + up * hFrom, b1 = b.Position + b.Right * to + up * hTo;
        mesh.Quad(a0, a1, b1, b0, up, color);
    }

    /// <summary>
    /// The collision mesh: the driven surface, kerbs and verges as one flat band and a run-off sloping down on each
    /// side, every triangle facing up: six triangles per station.
    /// </summary>
    public static MeshBuilder Collision(List<RoadStation> stations, RoadShape s)
    {
        var mesh = new MeshBuilder();
        int m = stations.Count;
        float flat = s.HalfWidth + s.KerbWidth + s.VergeWidth;
        float outer = flat + s.RunOffWidth;
        for (int i = 0; i < m; i++)
        {
            RoadStation a = stations[i], b = stations[(i + 1) % m];
            Strip(mesh, a, b, -flat, flat, 0f, 0f, Asphalt);
            Strip(mesh, a, b, flat, outer, 0f, -s.RunOffDrop, Grass);
            Strip(mesh, a, b, -flat, -outer, 0f, -s.RunOffDrop, Grass);
        }
        return mesh;
    }
}

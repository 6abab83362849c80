using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// The neon city's roadside: glowing lines along the road's edges, grey concrete walls with a lit strip where the
/// run-off ends, street lamps behind them, blocks with lit windows close to the road and towers further out, and
/// neon arches over the road now and then. The glow is drawn unlit so it reads at night; every solid prop has a box.
/// </summary>
public static partial class RaceScene
{
    private static readonly Color[] NeonColours =
    {
        new(1f, 0.15f, 0.75f), new(0.15f, 0.9f, 1f), new(1f, 0.85f, 0.2f), new(0.55f, 0.3f, 1f),
    };

    private static Color WindowWarm => new(1f, 0.86f, 0.55f);

    private static Color WindowCool => new(0.6f, 0.85f, 1f);

    /// <summary>The city stands on flat blocks just under the run-off's foot, however the default ground would roll.</summary>
    private static float FlatBlocks(Vector3 at, float roadDistance, float roadHeight, float height) =>
        roadHeight - TerrainBuilder.NearDrop;

    private const int LampEvery = 4, ArchEvery = 44;

    private static void AddCityProps(SceneryContext c)
    {
        var p = c.Look.Palette;
        AddBarriers(c.World, c.Stations, p.Barrier, p.Barrier * 1.25f);
        AddRoadGlow(c.World, c.Stations, p);
        var colliders = new SceneObject("PropColliders");
        colliders.transform.SetParent(c.World.transform, false);
        AddStreetFurniture(c, colliders, p);
        AddBlocks(c, colliders, p);
    }

    /// <summary>
    /// Glowing lines on the asphalt inside both kerbs and along the top of both walls, one unlit mesh per chunk.
    /// Far enough above the surfaces they lie on that they never fight them for the same depth.
    /// </summary>
    private static void AddRoadGlow(SceneObject world, List<RoadStation> stations, WorldPalette p)
    {
        int m = stations.Count;
        const int perChunk = 40;
        float edgeIn = Road.HalfWidth - 0.9f, edgeOut = Road.HalfWidth - 0.4f;
        float wallIn = BarrierOffset + 0.1f, wallOut = BarrierOffset + 0.45f;
        for (int start = 0; start < m; start += perChunk)
        {
            var mesh = new MeshBuilder();
            for (int i = start; i < Math.Min(start + perChunk, m); i++)
            {
                RoadStation a = stations[i], b = stations[(i + 1) % m];
                for (int side = -1; side <= 1; side += 2)
                {
                    var line = side < 0 ? p.KerbA : p.KerbB;
                    GlowStrip(mesh, a, b, side * edgeIn, side * edgeOut, 0.07f, line);
                    GlowStrip(mesh, a, b, side * wallIn, side * wallOut, BarrierHeight + 0.1f, side < 0 ? p.KerbB : p.KerbA);
                }
            }
            mesh.AddVisual("RoadGlow" + start / perChunk, world.transform, Glow);
        }
    }

    private static void GlowStrip(MeshBuilder mesh, RoadStation a, RoadStation b, float from, float to, float height, Color colour)
    {
        var up = Vec3.up * height;
        mesh.Quad(a.Position + a.Right * from + up, a.Position + a.Right * to + up, b.Position + b.Right * to + up, b.Position + b.Right * from + up,
            Vec3.up, colour);
    }

    /// <summary>Lamps behind both walls every few stations, and a neon arch over the road every so often.</summary>
    private static void AddStreetFurniture(SceneryContext c, SceneObject colliders, WorldPalette p)
    {
        var stations = c.Stations;
        int m = stations.Count;
        for (int start = 0; start < m; start += PropStationsPerChunk)
        {
            var mesh = new MeshBuilder();
            var glow = new MeshBuilder();
            for (int i = start; i < Math.Min(start + PropStationsPerChunk, m); i++)
            {
                var s = stations[i];
                bool arch = i % ArchEvery == ArchEvery / 2 && i > 12 && i < m - 12;
                if (i % LampEvery == 0 && !arch)
                {
                    int side = (i / LampEvery) % 2 == 0 ? 1 : -1;
                    AddStreetLamp(mesh, glow, colliders, s, side, p);
                }
                // Not over the start: the finish arch stands there.
                if (arch)
                    AddNeonArch(mesh, glow, colliders, s, NeonColours[(i / ArchEvery) % NeonColours.Length], p);
            }
            int n = start / PropStationsPerChunk;
            if (mesh.TriangleCount > 0) mesh.AddVisual("Street" + n, c.World.transform, VertexLit);
            if (glow.TriangleCount > 0) glow.AddVisual("Neon" + n, c.World.transform, Glow);
        }
    }

    /// <summary>A pole just behind the wall with an arm reaching over the run-off and a glowing lamp head.</summary>
    private static void AddStreetLamp(MeshBuilder mesh, MeshBuilder glow, SceneObject colliders, RoadStation s, int side, WorldPalette p)
    {
        var toRoad = -s.Right * side;
        var rot = Quat.LookRotationHorizontal(toRoad, Quaternion.Identity);
        var foot = s.Position + s.Right * (side * (BarrierOffset + 2f)) + Vec3.up * -(Road.RunOffDrop + 1f);
        const float height = 11f;
        mesh.AddBox(foot + Vec3.up * (height / 2f), new Vector3(0.5f, height, 0.5f), p.Trunk, rot);
        mesh.AddBox(foot + Vec3.up * (height - 0.2f) + toRoad * 2.8f, new Vector3(0.35f, 0.35f, 5.6f), p.Trunk, rot);
        glow.AddBox(foot + Vec3.up * (height - 0.6f) + toRoad * 5.2f, new Vector3(1.5f, 0.45f, 2.6f), WindowWarm, rot);
        AddBox(colliders, "Lamp", foot + Vec3.up * (height / 2f), new Vector3(0.6f, height, 0.6f), rot);
    }

    /// <summary>Two concrete posts outside the walls and a beam over the road ringed with neon tubes.</summary>
    private static void AddNeonArch(MeshBuilder mesh, MeshBuilder glow, SceneObject colliders, RoadStation s, Color neon, WorldPalette p)
    {
        var forward = new Vector3(-s.Right.Z, 0f, s.Right.X);
        var rot = Quat.LookRotationHorizontal(forward, Quaternion.Identity);
        float half = BarrierOffset + 2.5f;
        const float height = 17f, beam = 2.4f;
        var baseY = Vec3.up * -(Road.RunOffDrop + 1f);
        for (int side = -1; side <= 1; side += 2)
        {
            var foot = s.Position + s.Right * (side * half) + baseY;
            mesh.AddBox(foot + Vec3.up * (height / 2f), new Vector3(2f, height, 2f), p.Barrier, rot);
            glow.AddBox(foot + Vec3.up * (height / 2f) - s.Right * (side * 1.08f), new Vector3(0.1f, height * 0.8f, 0.4f), neon, rot);
            AddBox(colliders, "ArchPost", foot + Vec3.up * (height / 2f), new Vector3(2f, height, 2f), rot);
        }
        var top = s.Position + baseY + Vec3.up * (height + beam / 2f);
        mesh.AddBox(top, new Vector3(2f * half + 2f, beam, 1.6f), p.Barrier * 0.8f, rot);
        // Tubes along the beam's faces, proud of them by a few centimetres.
        glow.AddBox(top + forward * 0.85f + Vec3.up * 0.7f, new Vector3(2f * half, 0.5f, 0.12f), neon, rot);
        glow.AddBox(top + forward * 0.85f + Vec3.up * -0.7f, new Vector3(2f * half, 0.5f, 0.12f), neon, rot);
        glow.AddBox(top - forward * 0.85f + Vec3.up * 0.7f, new Vector3(2f * half, 0.5f, 0.12f), neon, rot);
        glow.AddBox(top - forward * 0.85f + Vec3.up * -0.7f, new Vector3(2f * half, 0.5f, 0.12f), neon, rot);
    }

    /// <summary>
    /// City blocks along both sides, squared to the road just behind the lamps, and taller towers further out.
    /// A block is built only where its whole footprint clears every stretch of road.
    /// </summary>
    private static void AddBlocks(SceneryContext c, SceneObject colliders, WorldPalette p)
    {
        var stations = c.Stations;
        var rng = new Rng(6421);
        int m = stations.Count;
        float clear = BarrierOffset + 5f;
        // Half the other props' chunks: the blocks are big, and smaller chunks cull better and draw nearer first.
        const int perChunk = PropStationsPerChunk / 2;
        for (int start = 0; start < m; start += perChunk)
        {
            var mesh = new MeshBuilder();
            var windows = new MeshBuilder();
            for (int i = start; i < Math.Min(start + perChunk, m); i += 3)
            {
                var s = stations[i];
                for (int side = -1; side <= 1; side += 2)
                {
                    bool tower = rng.NextValue() < 0.22f;
                    if (rng.NextValue() > 0.8f) continue;
                    float width = rng.NextRange(16f, 30f), depth = rng.NextRange(14f, 26f);
                    float height = tower ? rng.NextRange(45f, 95f) : rng.NextRange(14f, 38f);
                    float gap = tower ? rng.NextRange(40f, 140f) : rng.NextRange(0f, 12f);
                    var toRoad = -s.Right * side;
                    var centre = s.Position + s.Right * (side * (clear + gap + depth / 2f));
                    if (!Clears(c.Terrain, centre, s.Right, width, depth, clear)) continue;
                    centre.Y = GroundHeight(c.Terrain, centre);
                    var rot = Quat.LookRotationHorizontal(toRoad, Quaternion.Identity);
                    AddBuilding(mesh, windows, colliders, centre, new Vector3(width, height, depth), rot, rng, p);
                }
            }
            int n = start / perChunk;
            if (mesh.TriangleCount > 0) mesh.AddVisual("Blocks" + n, c.World.transform, VertexLit);
            if (windows.TriangleCount > 0) windows.AddVisual("Windows" + n, c.World.transform, Glow);
        }
    }

    /// <summary>Whether a footprint's centre and corners all lie at least <paramref name="clear"/> from the road.</summary>
    private static bool Clears(TerrainBuilder terrain, Vector3 centre, Vector3 right, float width, float depth, float clear)
    {
        var forward = new Vector3(-right.Z, 0f, right.X);
        for (int k = 0; k < 5; k++)
        {
            var at = k == 4 ? centre : centre + right * ((k % 2 == 0 ? 1 : -1) * depth / 2f) + forward * ((k / 2 == 0 ? 1 : -1) * width / 2f);
            if (terrain.NearestRoad(at).distance < clear) return false;
        }
        return true;
    }

    /// <summary>
    /// A block: a dark body sunk into the ground, a roof ledge, rows of lit windows on every face (runs of neighbours
    /// merged into one pane) and on some a neon sign along the top of the face to the road.
    /// </summary>
    private static void AddBuilding(MeshBuilder mesh, MeshBuilder windows, SceneObject colliders, Vector3 foot, Vector3 size, Quaternion rot, Rng rng, WorldPalette p)
    {
        const float sink = 3f, floor = 4.6f, column = 3.8f;
        var body = Color.Lerp(p.GroundHigh, p.Rock, rng.NextValue()) * rng.NextRange(0.8f, 1.2f);
        var centre = foot + Vec3.up * (size.Y / 2f - sink);
        mesh.AddBox(centre, size, body, rot);
        mesh.AddBox(centre + Vec3.up * (size.Y / 2f + 0.4f), new Vector3(size.X + 0.8f, 0.8f, size.Z + 0.8f), body * 0.75f, rot);
        var right = Vector3.Transform(Vec3.right, rot);
        var front = Vector3.Transform(Vec3.forward, rot);
        var lit = rng.NextValue() < 0.5f ? WindowWarm : WindowCool;
        // The four faces: centre offset, the axis along the face, its width.
        for (int face = 0; face < 4; face++)
        {
            Vector3 normal = face switch { 0 => front, 1 => -front, 2 => right, _ => -right };
            Vector3 along = face < 2 ? right : front;
            float faceWidth = face < 2 ? size.X : size.Z, faceDepth = face < 2 ? size.Z : size.X;
            // Proud of the face by more than the depth buffer resolves at the fog's end, so no pane flickers.
            var faceCentre = centre + normal * (faceDepth / 2f + 0.12f);
            int columns = Math.Max(1, (int)((faceWidth - 2f) / column)), floors = (int)((size.Y - sink - 3f) / floor);
            float span = columns * column;
            for (int f = 0; f < floors; f++)
            {
                float y = -size.Y / 2f + sink + 2.2f + f * floor;
                int run = -1;
                for (int k = 0; k <= columns; k++)
                {
                    bool on = k < columns && rng.NextValue() < 0.33f;
                    if (on && run < 0) run = k;
                    if (on || run < 0) continue;
                    float a = -span / 2f + run * column + 0.5f, b = -span / 2f + k * column - 0.5f;
                    var lo = faceCentre + Vec3.up * y;
                    windows.Quad(lo + along * a, lo + along * b, lo + along * b + Vec3.up * 2.2f, lo + along * a + Vec3.up * 2.2f, normal, lit);
                    run = -1;
                }
            }
        }
        if (rng.NextValue() < 0.35f)
        {
            var neon = NeonColours[(int)(rng.NextValue() * NeonColours.Length) % NeonColours.Length];
            windows.AddBox(centre + front * (size.Z / 2f + 0.3f) + Vec3.up * (size.Y / 2f - 2.5f), new Vector3(size.X * 0.7f, 2.2f, 0.3f), neon, rot);
        }
        AddBox(colliders, "Block", centre, size, rot);
    }
}

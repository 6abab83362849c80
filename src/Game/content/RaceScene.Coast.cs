using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// The tropical coast's roadside: white rail fences where the run-off ends, palms, bright beach huts and rocks near
/// the road, green-topped headlands further out, and on the sea side a sand beach running down to the water with
/// a lighthouse. Every solid prop has a box.
/// </summary>
public static partial class RaceScene
{
    private static readonly Color[] HutWalls =
    {
        new(0.2f, 0.72f, 0.75f), new(0.98f, 0.55f, 0.45f), new(0.98f, 0.85f, 0.35f), new(0.55f, 0.8f, 0.45f),
    };

    private static Color Thatch => new(0.78f, 0.64f, 0.4f);

    private static void AddCoastProps(SceneryContext c)
    {
        var p = c.Look.Palette;
        var shore = Shoreline.For(c.Stations);
        AddFence(c.World, c.Stations, p);
        AddSea(c.World, c.Stations, c.Terrain, shore);
        AddLighthouse(c.World, c.Stations, shore);
        ScatterRoadside(c, new RoadsideScatter(5317, 0.48f, 0.05f, 70f, 170f, 45f), (chunk, at, far, turn, rng) =>
        {
            // The beach and the sea stay open.
            if (shore.SeaAt(at, c.Terrain.NearestRoad(at).distance) > 0.05f) return;
            float roll = rng.NextValue();
            if (far) AddHeadland(chunk.Mesh, chunk.Colliders, at, rng.NextRange(18f, 34f), rng.NextRange(8f, 18f), turn, p);
            else if (roll < 0.6f) AddPalm(chunk.Mesh, chunk.Colliders, at, rng.NextRange(0.9f, 1.5f), turn * 4f, p);
            else if (roll < 0.8f) AddHut(chunk.Mesh, chunk.Colliders, at, HutWalls[(int)(rng.NextValue() * HutWalls.Length) % HutWalls.Length], turn, p);
            else AddCoastRock(chunk.Mesh, chunk.Colliders, at, rng.NextRange(0.9f, 2.2f), turn, p);
        });
    }

    /// <summary>
    /// Two white rails on wooden posts along both edges of the run-off, drawn per chunk; the same collision strip as
    /// the other worlds' walls stops the karts there.
    /// </summary>
    private static void AddFence(SceneObject world, List<RoadStation> stations, WorldPalette p)
    {
        float inner = BarrierOffset;
        float drop = Road.RunOffDrop + 0.3f;
        int m = stations.Count;
        const int perChunk = 40;
        const float railHeight = 0.45f, railDepth = 0.25f;
        for (int start = 0; start < m; start += perChunk)
        {
            var mesh = new MeshBuilder();
            for (int i = start; i < Math.Min(start + perChunk, m); i++)
            {
                RoadStation a = stations[i], b = stations[(i + 1) % m];
                for (int side = -1; side <= 1; side += 2)
                {
                    Vector3 toRoad = -a.Right * side;
                    Vector3 baseA = a.Position + Vec3.up * -drop + a.Right * (side * (inner + 0.3f));
                    Vector3 baseB = b.Position + Vec3.up * -drop + b.Right * (side * (inner + 0.3f));
                    for (int rail = 0; rail < 2; rail++)
                    {
                        var lift = Vec3.up * (1.5f + rail * 1.6f);
                        Vector3 fa = baseA + lift, fb = baseB + lift;
                        Vector3 backA = fa - toRoad * railDepth, backB = fb - b.Right * (-side) * railDepth;
                        var top = Vec3.up * railHeight;
                        // The rail's top is never seen from a kart: its face and back only.
                        mesh.Quad(fa, fb, fb + top, fa + top, toRoad, p.Barrier);
                        mesh.Quad(backA, backB, backB + top, backA + top, -toRoad, p.Barrier * 0.85f);
                    }
                    // A post every third station, sunk into the sand so a slope leaves no gap.
                    if (i % 3 == 0)
                        mesh.AddBox(baseA - toRoad * 0.1f + Vec3.up * 1.75f, new Vector3(0.5f, 4.3f, 0.5f), p.Trunk, Quat.LookRotationHorizontal(toRoad, Quaternion.Identity));
                }
            }
            mesh.AddVisual("Fence" + start / perChunk, world.transform, VertexLit);
        }
        AddStaticCollider(world, "BarrierCollision", BarrierCollision(stations, inner, drop, BarrierHeight + drop));
    }

    /// <summary>A palm: a trunk of five leaning segments and a crown of drooping fronds round a few coconuts.</summary>
    private static void AddPalm(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float scale, float turn, WorldPalette p)
    {
        var yaw = Quat.Euler(0f, turn, 0f);
        var at = foot + Vec3.up * -0.5f;
        float width = 0.95f * scale;
        const int segments = 4;
        for (int i = 0; i < segments; i++)
        {
            var rot = yaw * Quat.Euler(5f + i * 6f, 0f, 0f);
            var dir = Vector3.Transform(Vec3.up, rot);
            float length = 2.8f * scale;
            var colour = i % 2 == 0 ? p.Trunk : p.Trunk * 0.85f;
            mesh.AddTaperedBox(at + dir * (length / 2f), new Vector3(width, length + 0.2f, width), width * 0.85f, width * 0.85f, colour, rot);
            at += dir * length;
            width *= 0.88f;
        }
        mesh.AddBox(at + Vec3.up * -0.3f, new Vector3(1.1f, 0.8f, 1.1f) * scale, p.Trunk * 0.6f, yaw);
        const int fronds = 6;
        for (int k = 0; k < fronds; k++)
        {
            float droop = 12f + (k % 3) * 12f;
            var rot = Quat.Euler(0f, turn + k * 360f / fronds, 0f) * Quat.Euler(90f + droop, 0f, 0f);
            var dir = Vector3.Transform(Vec3.up, rot);
            float length = 5.5f * scale;
            var colour = k % 2 == 0 ? p.FoliageDark : p.FoliageLight;
            mesh.AddTaperedBox(at + dir * (length / 2f - 0.3f), new Vector3(1.6f * scale, length, 0.25f), 0.15f, 0.1f, colour, rot);
        }
        AddBox(colliders, "Palm", foot + new Vector3(0f, 2.5f * scale, 0f), new Vector3(1f, 5f, 1f) * scale, yaw);
    }

    /// <summary>A beach hut: painted walls, a dark door and window, a thatched roof coming to a point.</summary>
    private static void AddHut(MeshBuilder mesh, SceneObject colliders, Vector3 foot, Color walls, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        var size = new Vector3(6f, 3.6f, 5f);
        var centre = foot + new Vector3(0f, size.Y / 2f - 0.8f, 0f);
        mesh.AddBox(centre, size, walls, rot);
        var front = Vector3.Transform(Vec3.forward, rot);
        var right = Vector3.Transform(Vec3.right, rot);
        var dark = new Color(0.25f, 0.18f, 0.14f);
        mesh.AddBox(centre + front * (size.Z / 2f + 0.05f) + right * -1.2f + Vec3.up * -0.3f, new Vector3(1.3f, 2.3f, 0.1f), dark, rot);
        mesh.AddBox(centre + front * (size.Z / 2f + 0.05f) + right * 1.4f + Vec3.up * 0.4f, new Vector3(1.4f, 1f, 0.1f), p.Paint, rot);
        mesh.AddTaperedBox(centre + Vec3.up * (size.Y / 2f + 1.1f), new Vector3(size.X + 1.4f, 2.2f, size.Z + 1.4f), 0.3f, 0.3f, Thatch, rot);
        AddBox(colliders, "Hut", centre, size, rot);
    }

    private static void AddCoastRock(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float scale, float turn, WorldPalette p)
    {
        var rot = Props.RockRotation(turn);
        var size = Props.RockSize * scale;
        mesh.AddTaperedBox(foot + new Vector3(0f, size.Y * 0.4f, 0f), size, size.X * 0.6f, size.Z * 0.5f, p.Rock, rot);
        mesh.AddTaperedBox(foot + new Vector3(size.X * 0.3f, size.Y * 0.25f, size.Z * 0.2f), size * 0.55f, size.X * 0.3f, size.Z * 0.25f, p.Rock * 0.85f, rot);
        AddBox(colliders, "Rock", foot + new Vector3(0f, size.Y * 0.4f, 0f), size * 0.8f, rot);
    }

    /// <summary>A rocky knoll with green on top, well back from the road.</summary>
    private static void AddHeadland(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float width, float height, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        float top = width * 0.55f;
        mesh.AddTaperedBox(foot + new Vector3(0f, height / 2f - 2f, 0f), new Vector3(width, height, width * 0.8f), top, top * 0.8f, p.Rock, rot);
        mesh.AddTaperedBox(foot + new Vector3(0f, height - 1.6f, 0f), new Vector3(top * 1.05f, 1.6f, top * 0.85f), top * 0.7f, top * 0.55f, p.FoliageDark, rot);
        AddBox(colliders, "Headland", foot + new Vector3(0f, height / 2f - 2f, 0f), new Vector3(width * 0.75f, height, width * 0.6f), rot);
    }

    /// <summary>
    /// The sea: a flat plane from under the beach out past the fog, shallow turquoise near the shore and deep blue
    /// further out, in chunks so it culls; the land hides it wherever it stands above the water.
    /// </summary>
    private static void AddSea(SceneObject world, List<RoadStation> stations, TerrainBuilder terrain, Shoreline shore)
    {
        const float cell = 150f, reach = 2400f;
        const int cellsPerChunk = 4;
        var along = new Vector3(-shore.Seaward.Z, 0f, shore.Seaward.X);
        float mid = 0f;
        for (int i = 0; i < stations.Count; i++) mid += Vector3.Dot(stations[i].Position, along);
        if (stations.Count > 0) mid /= stations.Count;
        float y = shore.SeaLevel;
        Vector3 At(float s, float u) => shore.Seaward * (shore.Edge + s) + along * (mid + u) + Vec3.up * y;
        var shallow = new Color(0.2f, 0.72f, 0.76f);
        var deep = new Color(0.05f, 0.3f, 0.58f);
        Color ColourAt(float s, int row) =>
            Color.Lerp(shallow, deep, Mathf.Clamp01((s + 100f) / 600f)) * (row % 2 == 0 ? 1f : 0.96f);
        int across = (int)(2f * reach / cell), outward = (int)((reach + Shoreline.SeaReach + Shoreline.SeaFade) / cell);
        // From behind the sea's inland fade: the land covers the water wherever it stands above it.
        float s0 = -Shoreline.SeaReach - Shoreline.SeaFade - 100f;
        int n = 0;
        for (int cs = 0; cs < outward; cs += cellsPerChunk)
            for (int cu = 0; cu < across; cu += cellsPerChunk)
            {
                var mesh = new MeshBuilder();
                for (int r = cs; r < Math.Min(cs + cellsPerChunk, outward); r++)
                    for (int q = cu; q < Math.Min(cu + cellsPerChunk, across); q++)
                    {
                        float sa = s0 + r * cell, sb = sa + cell, ua = -reach + q * cell, ub = ua + cell;
                        if (!SeaUnder(terrain, shore, At(sa, ua), At(sb, ub))) continue;
                        Color ca = ColourAt(sa, r), cb = ColourAt(sb, r + 1);
                        mesh.Triangle(At(sa, ua), At(sb, ua), At(sb, ub), Vec3.up, ca, cb, cb);
                        mesh.Triangle(At(sa, ua), At(sb, ub), At(sa, ub), Vec3.up, ca, cb, ca);
                    }
                if (mesh.TriangleCount > 0) mesh.AddVisual("Sea" + n++, world.transform, VertexLit);
            }
    }

    /// <summary>
    /// Whether any of the sea lies in the cell between two opposite corners, sampled at the ground's own spacing: a
    /// cell all under land is not built, so the water is not drawn beneath the ground for nothing.
    /// </summary>
    private static bool SeaUnder(TerrainBuilder terrain, Shoreline shore, Vector3 a, Vector3 b)
    {
        const int samples = 4;
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
            {
                var p = new Vector3(Mathf.Lerp(a.X, b.X, i / (samples - 1f)), 0f, Mathf.Lerp(a.Z, b.Z, j / (samples - 1f)));
                if (shore.SeaAt(p, terrain.NearestRoad(p).distance) > 0f) return true;
            }
        return false;
    }

    /// <summary>A red and white lighthouse on a rock at the water's edge, off the road's outermost reach, its lamp lit.</summary>
    private static void AddLighthouse(SceneObject world, List<RoadStation> stations, Shoreline shore)
    {
        if (stations.Count == 0) return;
        int outermost = 0;
        for (int i = 1; i < stations.Count; i++)
            if (shore.Beyond(stations[i].Position) > shore.Beyond(stations[outermost].Position)) outermost = i;
        var s = stations[outermost].Position;
        var foot = new Vector3(s.X, shore.SeaLevel - 2f, s.Z) + shore.Seaward * 130f;
        var mesh = new MeshBuilder();
        var lamp = new MeshBuilder();
        var red = new Color(0.85f, 0.15f, 0.12f);
        var white = new Color(0.96f, 0.96f, 0.94f);
        var stone = new Color(0.55f, 0.52f, 0.48f);
        mesh.AddTaperedBox(foot + Vec3.up * 3f, new Vector3(18f, 8f, 16f), 12f, 11f, stone, Quat.Euler(0f, 20f, 0f));
        float y = 7f, w = 7.5f;
        const int bands = 6;
        const float bandHeight = 6f;
        for (int b = 0; b < bands; b++)
        {
            float top = w - 0.5f;
            mesh.AddTaperedBox(foot + Vec3.up * (y + bandHeight / 2f), new Vector3(w, bandHeight, w), top, top, b % 2 == 0 ? white : red, Quaternion.Identity);
            y += bandHeight;
            w = top;
        }
        mesh.AddBox(foot + Vec3.up * (y + 0.3f), new Vector3(w + 2.4f, 0.6f, w + 2.4f), new Color(0.2f, 0.2f, 0.22f));
        lamp.AddBox(foot + Vec3.up * (y + 1.9f), new Vector3(w * 0.7f, 2.6f, w * 0.7f), new Color(1f, 0.92f, 0.55f));
        mesh.AddTaperedBox(foot + Vec3.up * (y + 4.1f), new Vector3(w * 0.95f, 1.8f, w * 0.95f), 0.3f, 0.3f, red, Quaternion.Identity);
        mesh.AddVisual("Lighthouse", world.transform, VertexLit);
        lamp.AddVisual("LighthouseLamp", world.transform, Glow);
        var colliders = new SceneObject("LighthouseCollider");
        colliders.transform.SetParent(world.transform, false);
        AddBox(colliders, "Lighthouse", foot + Vec3.up * (y / 2f), new Vector3(9f, y, 9f), Quaternion.Identity);
    }
}

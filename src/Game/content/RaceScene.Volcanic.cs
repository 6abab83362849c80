using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// The volcanic night's roadside: orange and black walls where the run-off ends, black rock spires and lava pools
/// near the road, and smoking cones with glowing craters further out. The lava is drawn unlit so it glows in the
/// dark; every solid prop has a box.
/// </summary>
public static partial class RaceScene
{
    private static readonly Material Glow = new("lava glow") { lit = false };

    private static void AddVolcanicProps(SceneryContext c)
    {
        var p = c.Look.Palette;
        AddBarriers(c.World, c.Stations, p);
        ScatterRoadside(c, new RoadsideScatter(9753, 0.45f, 0.04f, 110f, 220f, 60f), (chunk, at, far, turn, rng) =>
        {
            if (far) AddVolcano(chunk.Mesh, chunk.Glowing, chunk.Colliders, at, rng.NextRange(60f, 100f), rng.NextRange(40f, 70f), turn, p);
            else if (rng.NextValue() < 0.65f) AddSpire(chunk.Mesh, chunk.Glowing, chunk.Colliders, at, rng.NextRange(2.5f, 5f), rng.NextRange(6f, 16f), turn, p);
            else AddLavaPool(chunk.Mesh, chunk.Glowing, at, rng.NextRange(4f, 9f), turn, p);
        }, (chunk, i) => AddLavaSeams(chunk.Glowing, c.Stations, i));
    }

    /// <summary>
    /// Lava along the road, so the world glows from the racing line and not only from the distance: a seam along the
    /// top of both walls and cracks across the run-off now and then. Drawn with the chunk's other lava, so it costs
    /// no draws of its own, and raised off the surfaces far enough that they never fight for the same depth.
    /// </summary>
    private static void AddLavaSeams(MeshBuilder lava, List<RoadStation> stations, int i)
    {
        int m = stations.Count;
        RoadStation a = stations[i], b = stations[(i + 1) % m];
        float wallIn = BarrierOffset + 0.1f, wallOut = BarrierOffset + 0.6f;
        float runOffFrom = Road.HalfWidth + Road.KerbWidth + Road.VergeWidth, runOffDrop = Road.RunOffDrop + 0.3f;
        for (int side = -1; side <= 1; side += 2)
        {
            GlowStrip(lava, a, b, side * wallIn, side * wallOut, BarrierHeight + 0.08f, Lava);
            // A crack every few stations, alternating sides, zigzagging down the run-off's slope.
            uint hash = unchecked((uint)(i * 73856093) ^ (uint)(side * 19349663));
            if ((i + (side > 0 ? 2 : 0)) % 5 != 0) continue;
            float from = runOffFrom + 2f + hash % 5, to = from + 5f + (hash >> 8) % 7;
            var colour = (hash >> 4) % 2 == 0 ? LavaHot : Lava;
            Vector3 On(RoadStation s, float across) =>
                s.Position + s.Right * (side * across) + Vec3.up * (0.1f - runOffDrop * (across - runOffFrom) / Road.RunOffWidth);
            // A zigzag of three thin strokes, askew across the slope from one station to the next.
            var mid = new RoadStation((a.Position + b.Position) / 2f, a.Right);
            var fwd = Vec3.Normalized(b.Position - a.Position);
            Vector3 p0 = On(a, from), p1 = On(mid, from + (to - from) * 0.6f), p2 = On(mid, from + (to - from) * 0.35f) + fwd * 6f, p3 = On(b, to);
            Stroke(lava, p0, p1, colour);
            Stroke(lava, p1, p2, colour * 0.9f);
            Stroke(lava, p2, p3, colour);
        }
    }

    /// <summary>A glowing stroke from <paramref name="from"/> to <paramref name="to"/>, a unit wide.</summary>
    private static void Stroke(MeshBuilder lava, Vector3 from, Vector3 to, Color colour)
    {
        var d = to - from;
        var half = Vec3.Normalized(new Vector3(d.Z, 0f, -d.X)) * 0.55f;
        lava.Quad(from - half, to - half, to + half, from + half, Vec3.up, colour);
    }

    private static Color Lava => new(1f, 0.42f, 0.08f);

    private static Color LavaHot => new(1f, 0.75f, 0.25f);

    /// <summary>A jagged black spire with a glowing seam near its foot.</summary>
    private static void AddSpire(MeshBuilder mesh, MeshBuilder lava, SceneObject colliders, Vector3 foot, float width, float height, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        mesh.AddTaperedBox(foot + new Vector3(0f, height * 0.35f - 0.5f, 0f), new Vector3(width, height * 0.7f, width * 0.8f), width * 0.6f, width * 0.45f, p.Rock, rot);
        mesh.AddTaperedBox(foot + new Vector3(0f, height * 0.85f - 0.5f, 0f), new Vector3(width * 0.6f, height * 0.3f, width * 0.45f), width * 0.1f, width * 0.1f,
            Color.Lerp(p.Rock, p.GroundHigh, 0.5f), rot);
        lava.AddTaperedBox(foot + new Vector3(0f, 0.1f, 0f), new Vector3(width * 1.15f, 0.5f, width * 0.95f), width * 1.05f, width * 0.85f, Lava, rot);
        AddBox(colliders, "Spire", foot + new Vector3(0f, height / 2f - 0.5f, 0f), new Vector3(width * 0.8f, height, width * 0.65f), rot);
    }

    /// <summary>A pool of lava in a low rim of dark rock: walked round, not into, so it has no collider of its own.</summary>
    private static void AddLavaPool(MeshBuilder mesh, MeshBuilder lava, Vector3 foot, float size, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        mesh.AddTaperedBox(foot + new Vector3(0f, 0.2f, 0f), new Vector3(size * 1.3f, 0.8f, size), size * 1.2f, size * 0.9f, p.GroundHigh, rot);
        lava.AddBox(foot + new Vector3(0f, 0.45f, 0f), new Vector3(size * 1.05f, 0.4f, size * 0.75f), Lava, rot);
        lava.AddBox(foot + new Vector3(0f, 0.5f, 0f), new Vector3(size * 0.5f, 0.4f, size * 0.35f), LavaHot, rot);
    }

    /// <summary>A dark cone with a glowing crater and lava running down one flank.</summary>
    private static void AddVolcano(MeshBuilder mesh, MeshBuilder lava, SceneObject colliders, Vector3 foot, float width, float height, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        float top = width * 0.22f;
        mesh.AddTaperedBox(foot + new Vector3(0f, height / 2f - 2f, 0f), new Vector3(width, height, width * 0.9f), top, top * 0.9f, p.Rock, rot);
        lava.AddTaperedBox(foot + new Vector3(0f, height - 1.6f, 0f), new Vector3(top * 0.95f, 1.5f, top * 0.85f), top * 0.7f, top * 0.6f, LavaHot, rot);
        // The flow: a thin glowing strip laid on the flank that faces the cone's local +z, running up to the crater.
        var outward = Vector3.Transform(Vec3.forward, rot);
        float baseHalf = width * 0.45f, topHalf = top * 0.45f;
        float slope = MathF.Atan2(height, baseHalf - topHalf) * Mathf.Rad2Deg;
        var flowRot = rot * Quat.Euler(slope - 90f, 0f, 0f);
        var mid = foot + new Vector3(0f, height / 2f - 2f, 0f) + outward * ((baseHalf + topHalf) / 2f + 0.3f);
        float along = MathF.Sqrt(height * height + (baseHalf - topHalf) * (baseHalf - topHalf));
        lava.AddBox(mid, new Vector3(top * 0.3f, along * 0.9f, 0.6f), Lava, flowRot);
        AddBox(colliders, "Volcano", foot + new Vector3(0f, height / 2f - 2f, 0f), new Vector3(width * 0.6f, height, width * 0.55f), rot);
    }
}

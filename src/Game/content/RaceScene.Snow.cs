using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// The snow mountains' roadside: blue and red barriers where the run-off ends, dark pines under snow in groves
/// near the road, snow-capped boulders, and grey peaks with white tops further out. Every solid prop has a box.
/// </summary>
public static partial class RaceScene
{
    private static void AddSnowProps(SceneryContext c)
    {
        var p = c.Look.Palette;
        var stations = c.Stations;
        AddBarriers(c.World, stations, p);
        var rng = new Rng(8642);
        var colliders = new SceneObject("PropColliders");
        colliders.transform.SetParent(c.World.transform, false);
        float clear = BarrierOffset + 5f;
        const int stationsPerChunk = 40;
        for (int start = 0; start < stations.Count; start += stationsPerChunk)
        {
            var mesh = new MeshBuilder();
            for (int i = start; i < Math.Min(start + stationsPerChunk, stations.Count); i++)
            {
                var s = stations[i];
                for (int side = -1; side <= 1; side += 2)
                {
                    float roll = rng.NextValue();
                    if (roll > 0.6f) continue;
                    bool far = roll < 0.05f;
                    float offset = far ? clear + rng.NextRange(90f, 200f) : clear + rng.NextRange(0f, 60f);
                    var at = s.Position + s.Right * (side * offset);
                    var (d, _) = c.Terrain.NearestRoad(at);
                    if (d < clear - 2f) continue;
                    at.Y = GroundHeight(c.Terrain, at);
                    float turn = rng.NextRange(0f, 90f);
                    if (far) AddPeak(mesh, colliders, at, rng.NextRange(40f, 70f), rng.NextRange(45f, 90f), turn, p);
                    else if (rng.NextValue() < 0.8f) AddPine(mesh, colliders, at, rng.NextRange(0.9f, 1.8f), turn, p);
                    else AddSnowRock(mesh, colliders, at, rng.NextRange(0.8f, 2.2f), turn, p);
                }
            }
            if (mesh.TriangleCount > 0) mesh.AddVisual("Props" + start / stationsPerChunk, c.World.transform, VertexLit);
        }
    }

    /// <summary>A dark fir of three narrowing tiers, each with snow lying on its top.</summary>
    private static void AddPine(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float scale, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        var snow = p.GroundHigh;
        mesh.AddBox(foot + new Vector3(0f, 1.2f * scale, 0f), new Vector3(0.7f, 2.4f, 0.7f) * scale, p.Trunk, rot);
        float y = 2f * scale, w = 5.2f * scale;
        for (int tier = 0; tier < 3; tier++)
        {
            float h = 3.2f * scale;
            var needles = tier % 2 == 0 ? p.FoliageDark : p.FoliageLight;
            mesh.AddTaperedBox(foot + new Vector3(0f, y + h / 2f, 0f), new Vector3(w, h, w), w * 0.3f, w * 0.3f, needles, rot);
            // The snow sits on the tier's shoulders, just proud of the needles.
            mesh.AddTaperedBox(foot + new Vector3(0f, y + h * 0.83f, 0f), new Vector3(w * 0.62f, h * 0.36f, w * 0.62f), w * 0.34f, w * 0.34f, snow, rot);
            y += h * 0.7f;
            w *= 0.72f;
        }
        AddBox(colliders, "Pine", foot + new Vector3(0f, 3f * scale, 0f), new Vector3(1.6f, 6f, 1.6f) * scale, rot);
    }

    private static void AddSnowRock(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float scale, float turn, WorldPalette p)
    {
        var rot = Props.RockRotation(turn);
        var size = Props.RockSize * scale;
        mesh.AddTaperedBox(foot + new Vector3(0f, size.Y * 0.4f, 0f), size, size.X * 0.55f, size.Z * 0.4f, p.Rock, rot);
        mesh.AddTaperedBox(foot + new Vector3(0f, size.Y * 0.95f, 0f), new Vector3(size.X * 0.6f, size.Y * 0.25f, size.Z * 0.45f),
            size.X * 0.35f, size.Z * 0.25f, p.GroundHigh, rot);
        AddBox(colliders, "Rock", foot + new Vector3(0f, size.Y * 0.4f, 0f), size * 0.8f, rot);
    }

    /// <summary>A grey peak with a white top: bare rock low down, snow on the upper third.</summary>
    private static void AddPeak(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float width, float height, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        float low = height * 0.62f, top = width * 0.42f;
        mesh.AddTaperedBox(foot + new Vector3(0f, low / 2f - 2f, 0f), new Vector3(width, low, width * 0.85f), top, top * 0.85f, p.Rock, rot);
        mesh.AddTaperedBox(foot + new Vector3(0f, low - 2f + (height - low) / 2f, 0f), new Vector3(top, height - low, top * 0.85f),
            top * 0.08f, top * 0.07f, p.GroundHigh, rot);
        AddBox(colliders, "Peak", foot + new Vector3(0f, low / 2f - 2f, 0f), new Vector3(width * 0.7f, low, width * 0.6f), rot);
    }
}

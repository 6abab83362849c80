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
        AddBarriers(c.World, c.Stations, p);
        ScatterRoadside(c, new RoadsideScatter(8642, 0.6f, 0.05f, 90f, 200f, 60f), (chunk, at, far, turn, rng) =>
        {
            if (far) AddPeak(chunk.Mesh, chunk.Colliders, at, rng.NextRange(40f, 70f), rng.NextRange(45f, 90f), turn, p);
            else if (rng.NextValue() < 0.8f) AddPine(chunk.Mesh, chunk.Colliders, at, rng.NextRange(0.9f, 1.8f), turn, p);
            else AddSnowRock(chunk.Mesh, chunk.Colliders, at, rng.NextRange(0.8f, 2.2f), turn, p);
        });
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

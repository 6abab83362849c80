using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// The desert canyon's roadside: striped tyre walls where the run-off ends, red rock pillars and saguaro cacti near
/// the road, banded mesas further out. Every solid prop has a static box of its own size; the walls are one
/// collision strip facing the road.
/// </summary>
public static partial class RaceScene
{
    public const float BarrierHeight = 1.1f, BarrierThickness = 0.8f;

    /// <summary>Distance of the wall's road face from the centre line: the outer edge of the run-off.</summary>
    public static float BarrierOffset => Road.HalfWidth + Road.KerbWidth + Road.VergeWidth + Road.RunOffWidth;

    private static void AddCanyonProps(SceneryContext c)
    {
        var p = c.Look.Palette;
        AddBarriers(c.World, c.Stations, p);
        ScatterRoadside(c, new RoadsideScatter(4321, 0.5f, 0.06f, 70f, 160f, 50f), (chunk, at, far, turn, rng) =>
        {
            if (far) AddMesa(chunk.Mesh, chunk.Colliders, at, rng.NextRange(18f, 34f), rng.NextRange(25f, 55f), turn, p);
            else if (rng.NextValue() < 0.45f) AddPillar(chunk.Mesh, chunk.Colliders, at, rng.NextRange(3f, 6f), rng.NextRange(7f, 18f), turn, p);
            else AddCactus(chunk.Mesh, chunk.Colliders, at, rng.NextRange(0.8f, 1.4f), turn, p);
        });
    }

    /// <summary>Banded layers of red rock, each a little narrower than the one below.</summary>
    private static void AddMesa(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float width, float height, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        const int bands = 3;
        float y = -1f, w = width;
        for (int b = 0; b < bands; b++)
        {
            float h = height / bands, top = w * 0.85f;
            var colour = b % 2 == 0 ? p.Rock : Color.Lerp(p.Rock, p.GroundLow, 0.45f);
            mesh.AddTaperedBox(foot + new Vector3(0f, y + h / 2f, 0f), new Vector3(w, h, w * 0.8f), top, top * 0.8f, colour, rot);
            y += h;
            w = top;
        }
        AddBox(colliders, "Mesa", foot + new Vector3(0f, height / 2f - 1f, 0f), new Vector3(width * 0.85f, height, width * 0.7f), rot);
    }

    private static void AddPillar(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float width, float height, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        mesh.AddTaperedBox(foot + new Vector3(0f, height * 0.35f - 0.5f, 0f), new Vector3(width, height * 0.7f, width), width * 0.7f, width * 0.6f, p.Rock, rot);
        mesh.AddTaperedBox(foot + new Vector3(0f, height * 0.85f - 0.5f, 0f), new Vector3(width * 0.9f, height * 0.3f, width * 0.75f), width * 0.5f, width * 0.4f,
            Color.Lerp(p.Rock, p.GroundHigh, 0.4f), rot);
        AddBox(colliders, "Pillar", foot + new Vector3(0f, height / 2f - 0.5f, 0f), new Vector3(width * 0.8f, height, width * 0.7f), rot);
    }

    private static void AddCactus(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float scale, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        float h = 5f * scale, t = 0.8f * scale;
        mesh.AddBox(foot + new Vector3(0f, h / 2f, 0f), new Vector3(t, h, t), p.FoliageDark, rot);
        var side = Vector3.Transform(Vec3.right, rot);
        mesh.AddBox(foot + side * (0.9f * scale) + new Vector3(0f, h * 0.45f, 0f), new Vector3(1.2f * scale, 0.5f * scale, 0.5f * scale), p.FoliageDark, rot);
        mesh.AddBox(foot + side * (1.3f * scale) + new Vector3(0f, h * 0.6f, 0f), new Vector3(0.5f * scale, 1.8f * scale, 0.5f * scale), p.FoliageLight, rot);
        mesh.AddBox(foot - side * (0.8f * scale) + new Vector3(0f, h * 0.62f, 0f), new Vector3(1f * scale, 0.45f * scale, 0.45f * scale), p.FoliageDark, rot);
        mesh.AddBox(foot - side * (1.1f * scale) + new Vector3(0f, h * 0.75f, 0f), new Vector3(0.45f * scale, 1.4f * scale, 0.45f * scale), p.FoliageLight, rot);
        AddBox(colliders, "Cactus", foot + new Vector3(0f, h / 2f, 0f), new Vector3(t, h, t), rot);
    }

    private static void AddBox(SceneObject parent, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.position = centre;
        o.transform.rotation = rotation;
        o.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Red and white tyre walls along both edges of the run-off, drawn per chunk, and one collision strip of two
    /// triangles per station and side whose faces look at the road, so a kart that runs wide is stopped, not launched.
    /// </summary>
    private static void AddBarriers(SceneObject world, List<RoadStation> stations, WorldPalette p) =>
        AddBarriers(world, stations, p.KerbA, p.Barrier);

    /// <summary>The walls in two colours that alternate every other station.</summary>
    private static void AddBarriers(SceneObject world, List<RoadStation> stations, Color colourA, Color colourB)
    {
        float inner = BarrierOffset, outer = inner + BarrierThickness;
        float drop = Road.RunOffDrop + 0.3f;
        int m = stations.Count;
        const int perChunk = 40;
        for (int start = 0; start < m; start += perChunk)
        {
            var mesh = new MeshBuilder();
            for (int i = start; i < Math.Min(start + perChunk, m); i++)
            {
                RoadStation a = stations[i], b = stations[(i + 1) % m];
                var colour = (i / 2) % 2 == 0 ? colourA : colourB;
                for (int side = -1; side <= 1; side += 2)
                {
                    Vector3 baseA = a.Position + Vec3.up * -drop, baseB = b.Position + Vec3.up * -drop;
                    Vector3 ia = baseA + a.Right * (side * inner), ib = baseB + b.Right * (side * inner);
                    Vector3 oa = baseA + a.Right * (side * outer), ob = baseB + b.Right * (side * outer);
                    Vector3 up = Vec3.up * (BarrierHeight + drop);
                    Vector3 toRoad = -a.Right * side;
                    // Sunk below the run-off's edge so slopes leave no gap under it.
                    Vector3 sink = Vec3.up * -0.8f;
                    mesh.Quad(ia + sink, ib + sink, ib + up, ia + up, toRoad, colour);
                    mesh.Quad(ia + up, ib + up, ob + up, oa + up, Vec3.up, colour);
                    mesh.Quad(oa + sink, ob + sink, ob + up, oa + up, -toRoad, colour * 0.8f);
                }
            }
            AddGrainedVisual(mesh, "Barrier" + start / perChunk, world.transform);
        }
        AddStaticCollider(world, "BarrierCollision", BarrierCollision(stations, inner, drop, BarrierHeight + drop));
    }

    /// <summary>
    /// Two triangles per station and side at <paramref name="offset"/> from the centre line, from under the run-off's
    /// edge to well above the wall's top, facing the road.
    /// </summary>
    private static MeshBuilder BarrierCollision(List<RoadStation> stations, float offset, float drop, float height)
    {
        var collision = new MeshBuilder();
        int m = stations.Count;
        for (int i = 0; i < m; i++)
        {
            RoadStation a = stations[i], b = stations[(i + 1) % m];
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 ia = a.Position + Vec3.up * -drop + a.Right * (side * offset), ib = b.Position + Vec3.up * -drop + b.Right * (side * offset);
                Vector3 sink = Vec3.up * -0.8f, up = Vec3.up * (height + 1.5f);
                collision.Quad(ia + sink, ib + sink, ib + up, ia + up, -a.Right * side, RoadBuilder.Asphalt);
            }
        }
        return collision;
    }
}

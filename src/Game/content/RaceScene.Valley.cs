using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;
using KartRace.Game.World;

namespace KartRace.Game.Content;

/// <summary>
/// The green valley's roadside close to the track: steel guard rails on posts where the run-off ends, chevron
/// boards behind them on the bends, and bushes, flower beds and rocks just beyond; the trees stand further out.
/// Every solid prop has a box; the rails are one collision strip facing the road.
/// </summary>
public static partial class RaceScene
{
    public const float RailHeight = 0.9f, RailPostSpacing = 2;

    /// <summary>Rails on a bend turning more than this over a station pair get a chevron board behind them.</summary>
    private const float ChevronTurnDegrees = 3.5f;

    private static void AddValleyProps(SceneryContext c)
    {
        var p = c.Look.Palette;
        AddRails(c.World, c.Stations, p);
        ScatterRoadside(c, new RoadsideScatter(2468, 0.5f, 0f, 0f, 0f, 28f), (chunk, at, _, turn, rng) =>
        {
            float roll = rng.NextValue();
            if (roll < 0.55f) AddBush(chunk.Mesh, chunk.Colliders, at, rng.NextRange(0.8f, 1.6f), turn, p);
            else if (roll < 0.8f)
            {
                float scale = rng.NextRange(0.6f, 1.4f);
                Props.AddRock(chunk.Mesh, at, scale, turn);
                AddRockCollider(chunk.Colliders, at, scale, turn);
            }
            else AddFlowerBed(chunk.Mesh, at, rng.NextRange(2.5f, 4.5f), turn, rng);
        });
        AddProps(c.World, c.Stations, c.Terrain);
    }

    /// <summary>
    /// A steel beam on posts along both edges of the run-off, drawn per chunk of stations; each chunk is one of the
    /// world's <see cref="RailPlacer"/> rails. The collision is the same strip as the walls of the other worlds.
    /// </summary>
    private static void AddRails(SceneObject world, List<RoadStation> stations, WorldPalette p)
    {
        var placer = new SceneObject("Rails").AddComponent<RailPlacer>();
        placer.transform.SetParent(world.transform, false);
        float inner = BarrierOffset;
        float drop = Road.RunOffDrop + 0.3f;
        var steel = p.Barrier;
        var post = Color.Lerp(p.Barrier, new Color(0.3f, 0.3f, 0.32f), 0.5f);
        int m = stations.Count;
        const int perChunk = 40;
        for (int start = 0; start < m; start += perChunk)
        {
            var mesh = new MeshBuilder();
            for (int i = start; i < Math.Min(start + perChunk, m); i++)
            {
                RoadStation a = stations[i], b = stations[(i + 1) % m];
                float turn = TurnDegrees(stations, i);
                for (int side = -1; side <= 1; side += 2)
                {
                    Vector3 baseA = a.Position + a.Right * (side * inner) + Vec3.up * -drop;
                    Vector3 baseB = b.Position + b.Right * (side * inner) + Vec3.up * -drop;
                    Vector3 toRoad = -a.Right * side;
                    // The beam: a band facing the road with a lip on top, a shade darker underneath.
                    Vector3 lo = Vec3.up * (RailHeight * 0.55f), hi = Vec3.up * RailHeight, back = -toRoad * 0.25f;
                    mesh.Quad(baseA + lo, baseB + lo, baseB + hi, baseA + hi, toRoad, steel);
                    mesh.Quad(baseA + hi, baseB + hi, baseB + hi + back, baseA + hi + back, Vec3.up, steel * 1.05f);
                    mesh.Quad(baseA + lo + back, baseB + lo + back, baseB + lo, baseA + lo, -Vec3.up, steel * 0.7f);
                    if (i % (int)RailPostSpacing == 0)
                        mesh.AddBox(baseA + back * 2f + Vec3.up * (RailHeight / 2f - 0.3f), new Vector3(0.25f, RailHeight + 0.6f, 0.25f), post);
                    // A chevron board behind the rail on the outside of a bend, pointing the way the road turns.
                    bool outside = turn * side > ChevronTurnDegrees;
                    if (outside && i % 3 == 0) AddChevron(mesh, baseA - toRoad * 1.2f, toRoad, side, p);
                }
            }
            var rail = AddGrainedVisual(mesh, "Rail" + start / perChunk, placer.transform);
            placer.Rails.Add(rail);
        }
        AddStaticCollider(world, "RailCollision", BarrierCollision(stations, inner, drop, RailHeight + drop));
    }

    /// <summary>How far the road turns from one station to the next, in degrees: positive to the right.</summary>
    private static float TurnDegrees(List<RoadStation> stations, int i)
    {
        int m = stations.Count;
        Vector3 r0 = stations[i].Right, r1 = stations[(i + 1) % m].Right;
        float cross = r0.Z * r1.X - r0.X * r1.Z;
        return MathF.Asin(Math.Clamp(cross, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>A board on two legs with a white arrow on red, facing the road.</summary>
    private static void AddChevron(MeshBuilder mesh, Vector3 foot, Vector3 toRoad, int side, WorldPalette p)
    {
        var along = Vector3.Cross(Vec3.up, toRoad);
        var rot = Quat.LookRotationHorizontal(toRoad, Quaternion.Identity);
        mesh.AddBox(foot + along * 0.9f + Vec3.up * 1.2f, new Vector3(0.15f, 2.4f, 0.15f), p.Trunk, rot);
        mesh.AddBox(foot - along * 0.9f + Vec3.up * 1.2f, new Vector3(0.15f, 2.4f, 0.15f), p.Trunk, rot);
        var face = foot + Vec3.up * 2.3f + toRoad * 0.1f;
        mesh.AddBox(face, new Vector3(2.4f, 1f, 0.1f), p.KerbA, rot);
        // The arrow points along the bend: toward the road's turn, seen from the road.
        float dir = side;
        var tip = face + toRoad * 0.06f - along * (0.5f * dir);
        var tail = face + toRoad * 0.06f + along * (0.35f * dir);
        mesh.Triangle(tip, tail + Vec3.up * 0.35f, tail + Vec3.up * 0.15f, toRoad, p.KerbB);
        mesh.Triangle(tip, tail - Vec3.up * 0.15f, tail - Vec3.up * 0.35f, toRoad, p.KerbB);
        mesh.Triangle(tip, tail + Vec3.up * 0.15f, tail - Vec3.up * 0.15f, toRoad, p.KerbB);
    }

    private static void AddBush(MeshBuilder mesh, SceneObject colliders, Vector3 foot, float scale, float turn, WorldPalette p)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        mesh.AddTaperedBox(foot + new Vector3(0f, 0.7f * scale, 0f), new Vector3(2.6f, 1.6f, 2.2f) * scale, 1.8f * scale, 1.4f * scale, p.FoliageDark, rot);
        mesh.AddTaperedBox(foot + new Vector3(0.4f, 1.5f, 0.2f) * scale, new Vector3(1.8f, 1f, 1.6f) * scale, 0.9f * scale, 0.8f * scale, p.FoliageLight, rot);
        AddBox(colliders, "Bush", foot + new Vector3(0f, 0.9f * scale, 0f), new Vector3(2.2f, 1.8f, 1.9f) * scale, rot);
    }

    /// <summary>A low patch of bright flowers over dark leaves; it does not stop a kart.</summary>
    private static void AddFlowerBed(MeshBuilder mesh, Vector3 foot, float size, float turn, Rng rng)
    {
        var rot = Quat.Euler(0f, turn, 0f);
        mesh.AddBox(foot + new Vector3(0f, 0.15f, 0f), new Vector3(size, 0.5f, size * 0.7f), new Color(0.2f, 0.42f, 0.18f), rot);
        Color[] petals = { new(0.95f, 0.85f, 0.2f), new(0.95f, 0.4f, 0.55f), new(0.95f, 0.95f, 0.95f), new(0.6f, 0.4f, 0.9f) };
        var colour = petals[(int)(rng.NextValue() * petals.Length) % petals.Length];
        for (int k = 0; k < 6; k++)
        {
            var at = new Vector3(rng.NextRange(-0.4f, 0.4f) * size, 0.45f, rng.NextRange(-0.3f, 0.3f) * size);
            mesh.AddBox(foot + Vector3.Transform(at, rot), new Vector3(0.35f, 0.25f, 0.35f), colour, rot);
        }
    }
}

/*
 * Checks a loaded race level for two things: a sideways ray from the road meets the barrier on
 * both sides, and no prop's box has a corner within the walls. Coast and city levels get both
 * checks, the remaining loop levels only the second. Each test loads the level, steps the host and
 * syncs the physics transforms before it measures, and takes the road's centre line from
 * PlayerCar.pointList, which the load fills.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Content.Levels;

/// <summary>The coast's and the city's roadside: walls where the run-off ends and solid props that keep off the road.</summary>
public class RoadsideTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    public static TheoryData<int> CoastAndCityLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in CoastLevels.All) data.Add(level.BuildIndex);
        foreach (var level in CityLevels.All) data.Add(level.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(CoastAndCityLevels))]
    public void RunOffEndsAtAWall_AndNoSolidPropStandsOnTheRoad(int buildIndex)
    {
        Assert.True(RaceStart.LoadRace(buildIndex));
        _sandbox.Host.Step(2);
        Physics.SyncTransforms();
        var points = PlayerCar.pointList!;

        // A kart running wide across the run-off meets the wall on either side.
        var p = points[20];
        // The chord from the point before to the point after gives the road's direction at point
        // 20, and RightOf turns it sideways. The list needs at least 22 points.
        var right = RoadBuilder.RightOf(points[21] - points[19]);
        foreach (var dir in new[] { right, -right })
        {
            // The ray starts 1.5 below the road point and reaches 10 past the barrier's offset.
            // The hit it reports must be the barrier itself, so a prop reported in its place fails
            // the test.
            Assert.True(Physics.Raycast(p + new Vector3(0, -1.5f, 0), dir, out var hit, RaceScene.BarrierOffset + 10f));
            Assert.Equal("BarrierCollision", hit.collider.gameObject.name);
        }

        AssertNoSolidPropInsideTheWalls(buildIndex, points);
    }

    public static TheoryData<int> LoopLevelsOfTheOtherWorlds()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelTable.All)
        {
            // Coast and city levels have their own test above. Open tracks stay out because
            // DistanceToTrack joins the last point to the first, a stretch of road that an open
            // track does not have.
            if (level.OpenTrack || CoastLevels.All.Contains(level) || CityLevels.All.Contains(level)) continue;
            data.Add(level.BuildIndex);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopLevelsOfTheOtherWorlds))]
    public void NoSolidPropStandsInsideTheWalls(int buildIndex)
    {
        Assert.True(RaceStart.LoadRace(buildIndex));
        _sandbox.Host.Step(2);
        Physics.SyncTransforms();
        AssertNoSolidPropInsideTheWalls(buildIndex, PlayerCar.pointList!);
    }

    private static void AssertNoSolidPropInsideTheWalls(int buildIndex, List<Vector3> points)
    {
        var props = SceneObject.Find("PropColliders")!.transform;
        // Without a minimum count, a level whose props failed to appear would pass the loop below
        // untested.
        Assert.True(props.childCount > 50, $"{props.childCount} solid props");
        // A box with a corner inside the walls would stand in the karts' way (the track's chords cut a curve by
        // a few units, hence the margin).
        float keepOut = RaceScene.BarrierOffset - 3f;
        for (int i = 0; i < props.childCount; i++)
        {
            var prop = props.GetChild(i);
            var box = prop.GetComponent<BoxCollider>()!;
            for (int k = 0; k < 4; k++)
            {
                // k runs through the four corners of the footprint: 0 is (+X, +Z), 1 is (-X, +Z),
                // 2 is (+X, -Z) and 3 is (-X, -Z). The corner is in the box's own space, so the
                // prop's rotation is applied before its position is added.
                var corner = new Vector3((k % 2 == 0 ? 0.5f : -0.5f) * box.size.X, 0f, (k < 2 ? 0.5f : -0.5f) * box.size.Z) + box.center;
                var at = prop.position + Vector3.Transform(corner, prop.rotation);
                float d = DistanceToTrack(points, at);
                Assert.True(d > keepOut, $"level {buildIndex}: {prop.gameObject.name} at {prop.position} reaches {d:F1} from the road's centre");
            }
        }
    }

    /// <summary>
    /// Distance seen from above, height ignored, to the nearest segment of the closed loop. An
    /// empty list gives float.MaxValue.
    /// </summary>
    private static float DistanceToTrack(IReadOnlyList<Vector3> p, Vector3 at)
    {
        var flat = new Vector2(at.X, at.Z);
        float best = float.MaxValue;
        for (int i = 0; i < p.Count; i++)
        {
            Vector2 a = new(p[i].X, p[i].Z), b = new(p[(i + 1) % p.Count].X, p[(i + 1) % p.Count].Z);
            var ab = b - a;
            // t is how far along the segment the nearest point lies, held between its ends. From
            // (0,0) to (10,0) with the point at (13,4), 130 / 100 is clamped to 1 and the distance
            // is 5. The floor of 1e-6 avoids dividing by zero when two neighbouring points
            // coincide.
            float t = Math.Clamp(Vector2.Dot(flat - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(flat, a + ab * t));
        }
        return best;
    }
}

/*
 * Loads race levels headless and checks the frames over their lines: the finish arch under the
 * goal, and the separate gantry at the grid where the goal stands elsewhere. Both go through the
 * same post check, which combines a plan-view distance to the centre line with a ray cast from the
 * frame toward each post. A separate online test drives a fake server to prove that the arch is
 * swapped when the server names another world. The tests read static game state
 * (`GameManager.gamemanager`, `PlayerCar.pointList`), so a level must be loaded and stepped before
 * anything is looked up.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.Game.Tests.net;
using KartRace.Game.net;
using KartRace.Engine.Scenes;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Game.Tests.Content.Levels;

/// <summary>The finish arch and the start gantry of every race level: where they stand and that no kart can hit them.</summary>
public class GantryTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [MemberData(nameof(LevelLintTests.RaceLevels), MemberType = typeof(LevelLintTests))]
    public void Frames_StandOnTheirLines_WithSolidPostsOnlyBehindTheWalls(int buildIndex)
    {
        var level = GameScenes.Level(buildIndex)!;
        Assert.True(RaceStart.LoadRace(buildIndex));
        _sandbox.Host.Step(3);
        // The ray casts below need the colliders at the positions the steps left them in.
        Physics.SyncTransforms();
        var gm = GameManager.gamemanager!;
        Assert.Null(gm.StartRefusal);
        var points = PlayerCar.pointList!;

        var goal = gm.goal!.transform;
        Assert.NotNull(goal.Find(RaceScene.FinishArchName));
        AssertPostsOutOfReach(level, points, goal);

        var gantry = SceneObject.Find(RaceScene.StartGantryName);
        // A race or a time trial finishes at its last point: the grid's line gets a gantry of its own.
        bool goalLeavesTheStart = level.Mode is GameManager.levelMode.race or GameManager.levelMode.timeTrial;
        Assert.Equal(goalLeavesTheStart, gantry is not null);
        // The assertion above has already shown that a missing gantry is right for this mode.
        if (gantry is null) return;
        Assert.True(Flat(gantry.transform.position - points[0]).Length() < 0.5f, $"{level.SceneName}: the gantry is off the start line");
        Assert.True(Flat(goal.position - gantry.transform.position).Length() > 20f, $"{level.SceneName}: the gantry stands in the finish arch");
        AssertPostsOutOfReach(level, points, gantry.transform);
    }

    [Fact]
    public void OnlineGoal_TakesTheServersWorldsArch_AndKeepsNoneOfTheWaitingRooms()
    {
        // The waiting room opens in the set's first world; the server names the canyon's level.
        const int canyon = 1;
        using var server = new FakeRaceServer();
        OnlineSettings.Port = server.Port;
        try
        {
            Assert.True(SceneManager.LoadScene(RaceScene.OnlineBuildIndex));
            _sandbox.Host.Step();
            var goal = GameManager.gamemanager!.goal!.transform;
            // Held from before the server answers, so the same object can be checked for removal
            // afterwards.
            var before = goal.Find(RaceScene.FinishArchName)!;
            server.Accept(_sandbox.Host);
            // The first byte is the player id waited for below, the second the index of the level.
            server.Write(new FrameBuilder(new byte[16], msgCode.connected).Byte(1).Byte(canyon).Complete());
            Pump.Until(_sandbox.Host, () => PlayerCar.player?.playerId == 1, "the client takes id 1");
            _sandbox.Host.Step(2);

            Assert.False(before.gameObject.IsAlive());
            int arches = 0, posts = 0;
            for (int i = 0; i < goal.childCount; i++)
            {
                var child = goal.GetChild(i).gameObject;
                // A removed child may still be listed under the goal, and counting it would give
                // two arches.
                if (!child.IsAlive()) continue;
                if (child.name == RaceScene.FinishArchName) arches++;
                if (child.name == RaceScene.GantryPostName) posts++;
            }
            Assert.Equal(1, arches);
            Assert.Equal(2, posts);
        }
        finally
        {
            // The port is static, so it is put back even when an assertion fails, or later tests
            // would inherit it.
            OnlineSettings.Reset();
        }
    }

    /// <summary>Each post stands clear of every stretch of road, and a kart running wide toward it meets a wall first.</summary>
    private static void AssertPostsOutOfReach(LevelContent level, List<Vector3> points, Transform frame)
    {
        int posts = 0;
        for (int i = 0; i < frame.childCount; i++)
        {
            var post = frame.GetChild(i);
            if (post.gameObject.name != RaceScene.GantryPostName) continue;
            posts++;
            float clear = DistanceToTrack(points, post.position, closed: !level.OpenTrack);
            Assert.True(clear > RaceScene.BarrierOffset + 0.5f, $"{level.SceneName}: a post of {frame.gameObject.name} is {clear:F1} from the road");

            var from = frame.position + new Vector3(0f, -1.5f, 0f);
            var toPost = Flat(post.position - from);
            // The ray runs level and two units past the post, so with no wall in between it would
            // strike a solid post and fail the name check.
            Assert.True(Physics.Raycast(from, Vector3.Normalize(toPost), out var hit, toPost.Length() + 2f));
            Assert.NotEqual(RaceScene.GantryPostName, hit.collider.gameObject.name);
        }
        Assert.Equal(2, posts);
    }

    /// <summary>
    /// Heights are ignored, so road passing above or below counts as near. With no segments the
    /// result stays `float.MaxValue`.
    /// </summary>
    private static float DistanceToTrack(List<Vector3> points, Vector3 p, bool closed)
    {
        float best = float.MaxValue;
        int n = points.Count, segments = closed ? n : n - 1;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < segments; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[(i + 1) % n].X, points[(i + 1) % n].Z);
            var ab = b - a;
            // Clamping keeps the nearest point on the segment: from (0,0) to (10,0) with q at
            // (13,4), 130/100 becomes 1 and the distance is 5. Coinciding points take t = 0, since
            // 0/0 would turn `best` into NaN.
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

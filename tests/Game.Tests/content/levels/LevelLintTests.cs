using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Track;
using KartRace.Game.Tests.Support;
using KartRace.Game.Tests.net;
using KartRace.Game.net;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceBots;

namespace KartRace.Game.Tests.Content.Levels;

/// <summary>Every registered race level, built headless and checked for what keeps it drivable.</summary>
public class LevelLintTests : IDisposable
{
    /// <summary>A kart's full-lock turn at racing speed; a tighter curve throws karts off the road.</summary>
    public const float MinCurveRadius = 60f;

    /// <summary>
    /// The race's distance at the computer karts' pace on these tracks (about 110 units a second) for a race of
    /// 1.5 to 4 minutes.
    /// </summary>
    public const float MinRaceDistance = 9000f, MaxRaceDistance = 27000f;

    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    public static TheoryData<int> RaceLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelTable.All) data.Add(level.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(RaceLevels))]
    public void Level_Builds_AndItsTrackIsDrivable(int buildIndex)
    {
        var level = GameScenes.Level(buildIndex)!;
        Assert.True(SceneManager.HasScene(buildIndex), level.SceneName);
        Assert.True(TextResources.Has(level.TrackResource), level.TrackResource);
        var file = new List<Vector3>();
        Assert.True(TrackPointsParser.TryParse(TextResources.Load(level.TrackResource)!, file, out var problem), problem.ToString());
        Assert.True(Templates.Has(RaceTemplates.CheckpointTemplate));
        Assert.True(Templates.Has(level.Look.MusicTemplate), level.Look.MusicTemplate);

        using var log = Log.Capture();
        Assert.True(RaceStart.LoadRace(buildIndex));
        _sandbox.Host.Step(3);
        Assert.Empty(log.Errors);
        var gm = GameManager.gamemanager!;
        Assert.Null(gm.StartRefusal);
        Assert.Equal(level.World, gm.envType);
        Assert.NotNull(SceneObject.Find(level.Look.MusicTemplate));
        Physics.SyncTransforms();

        var points = PlayerCar.pointList!;
        if (level.FromSpline)
        {
            // The list is the spline mesh's segments, one to one: the scenery was laid along the same ones.
            var segments = gm.SplineMEsh!.transform;
            Assert.True(segments.childCount > 10, $"{level.SceneName}: {segments.childCount} spline segments");
            Assert.Equal(segments.childCount, points.Count);
        }
        AssertDrivable(level, level.SceneName, gm, GameManager.cars!.Select(c => c.transform.position));
    }

    public static TheoryData<int> OnlineLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < KartRace.Game.Content.OnlineLevels.All.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(OnlineLevels))]
    public void OnlineLevel_Builds_AndItsTrackIsDrivable(int index)
    {
        var level = KartRace.Game.Content.OnlineLevels.At(index);
        var track = OnlineTracks.All[index];
        Assert.True(TextResources.Has(level.PointsFile), level.PointsFile);
        Assert.True(Templates.Has(level.Look.MusicTemplate), level.Look.MusicTemplate);
        // Bots drive the same file, from their own copy of it.
        Assert.Equal(TextResources.Load(level.PointsFile), OnlineTracks.Text(track.PointsResource));

        // The server names the level, then starts the match: the scene switches that level on.
        using var server = new FakeRaceServer();
        OnlineSettings.Port = server.Port;
        try
        {
            SwitchOnlineLevelOn(server, level, track, index);
        }
        finally
        {
            OnlineSettings.Reset();
        }
    }

    private void SwitchOnlineLevelOn(FakeRaceServer server, LevelContent level, OnlineTrack track, int index)
    {
        using var log = Log.Capture();
        Assert.True(SceneManager.LoadScene(RaceScene.OnlineBuildIndex));
        _sandbox.Host.Step();
        server.Accept(_sandbox.Host);
        server.Write(new FrameBuilder(new byte[16], msgCode.connected).Byte(1).Byte((byte)index).Complete());
        Pump.Until(_sandbox.Host, () => PlayerCar.player?.playerId == 1, "the client takes id 1");
        server.Write(new FrameBuilder(new byte[16], msgCode.start).Complete());
        var gm = GameManager.gamemanager!;
        Pump.Until(_sandbox.Host, () => gm.onlineLevelReady, "the level is switched on");
        _sandbox.Host.Step(3);
        Assert.Empty(log.Errors);
        Assert.Null(gm.StartRefusal);
        Assert.NotNull(SceneObject.Find(level.Look.MusicTemplate));
        Physics.SyncTransforms();

        var spawns = MultiplayerSpawns.instance!.spawnpoints.Select(s => s.transform.position);
        AssertDrivable(level, track.Name, gm, spawns);
    }

    /// <summary>Checkpoints in order on the road, the goal and the grid on the road, curves and length within bounds.</summary>
    private static void AssertDrivable(LevelContent level, string name, GameManager gm, IEnumerable<Vector3> grid)
    {
        var points = PlayerCar.pointList!;
        var parent = GameManager.pointsParent!.transform;
        // In order: child k stands on point k and carries its index.
        int previous = -1;
        for (int k = 0; k < parent.childCount; k++)
        {
            var trigger = parent.GetChild(k).GetComponent<TrackPoint>()!;
            Assert.True(trigger.mypunto > previous, $"{name}: trigger {k} out of order");
            previous = trigger.mypunto;
            Assert.True(Vector3.Distance(trigger.transform.position, points[trigger.mypunto]) < 0.01f);
            Assert.True(OnRoad(points[trigger.mypunto]), $"{name}: checkpoint {trigger.mypunto} is off the road");
        }
        Assert.Equal(points.Count - 1, previous);

        // The goal stands on the road on the point its rule finishes at.
        var goal = gm.goal!.transform.position;
        int finish = level.Mode is GameManager.levelMode.race or GameManager.levelMode.timeTrial ? gm.finishPoint : 0;
        Assert.True(Vector3.Distance(Flat(goal), Flat(points[finish])) < 1f, $"{name}: the goal is off its point");
        Assert.True(OnRoad(goal), $"{name}: the goal is off the road");
        foreach (var spot in grid)
        {
            Assert.True(OnRoad(spot), $"{name}: a grid slot at {spot} is off the road");
            // A kart placed even a little under the surface falls through it at the start.
            Assert.False(UnderRoad(spot), $"{name}: a grid slot at {spot} is under the road");
        }

        AssertVolumesCoverOnlyTheirOwnStretch(name, points, closed: !level.OpenTrack, finish, gm.goal!);

        float tightest = TightestRadius(points, closed: !level.OpenTrack);
        Assert.True(tightest > MinCurveRadius, $"{name}: tightest curve {tightest:F0}");
        // The items' rule puts boost pads on straights: every level has one.
        Assert.NotEmpty(BoostPadPlacement.Points(points));
        float distance = RaceDistance(points, level);
        Assert.InRange(distance, MinRaceDistance, MaxRaceDistance);
    }

    [Theory]
    [InlineData(6, "BarrierCollision")]
    [InlineData(1, "RailCollision")]
    public void Level_HasWallsAtTheRunOffsEdge_AndSolidProps(int buildIndex, string wall)
    {
        Assert.True(RaceStart.LoadRace(buildIndex));
        _sandbox.Host.Step(2);
        Physics.SyncTransforms();
        Assert.NotNull(SceneObject.Find(wall));
        var props = SceneObject.Find("PropColliders")!.transform;
        Assert.True(props.childCount > 50);
        // A kart running wide across the run-off meets the wall, not open desert.
        var p = PlayerCar.pointList![20];
        var right = RoadBuilder.RightOf(PlayerCar.pointList[21] - PlayerCar.pointList[19]);
        Assert.True(Physics.Raycast(p + new Vector3(0, -1.5f, 0), right, out var hit, RaceScene.BarrierOffset + 10f));
        Assert.Equal(wall, hit.collider.gameObject.name);
        // So does one flying off the verge at the road's height, over the run-off's dip.
        Assert.True(Physics.Raycast(p + new Vector3(0, 1f, 0), right, out hit, RaceScene.BarrierOffset + 10f));
        Assert.Equal(wall, hit.collider.gameObject.name);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(14, true)]
    [InlineData(23, true)]
    [InlineData(28, true)]
    [InlineData(11, false)]
    public void SplineLevel_Mirrored_IsRefusedAtLoad_WithALogLine(int buildIndex, bool mirrored)
    {
        // A mirrored list would leave the grid, the goal and the checkpoints off this world's unmirrored road.
        var level = GameScenes.Level(buildIndex)! with { Mirrored = mirrored };
        SceneManager.Register(90, "MirrorCheck", _ => RaceScene.Build(level));
        using var log = Log.Capture();
        Assert.True(RaceStart.LoadRace(90));
        _sandbox.Host.Step(3);
        var gm = GameManager.gamemanager!;
        if (!mirrored)
        {
            Assert.True(gm.StartRefusal is null, gm.StartRefusal);
            return;
        }
        Assert.NotNull(gm.StartRefusal);
        Assert.Contains(log.Errors, e => e.Contains("mirrored", StringComparison.Ordinal));
        Assert.False(gm.mirrorDone);
        Assert.False(log.Contains(GameManager.MirroredLogLine));
    }

    /// <summary>Centre-line samples this far apart stand for the track a kart may be on.</summary>
    private const float SampleStep = 4f;

    /// <summary>
    /// Every checkpoint volume and the goal's reach across the road to the barriers, so none may reach the road or
    /// run-off of another part of the track (the far side of a hairpin, a crossing, the next street of a grid): a
    /// kart there would pass a checkpoint out of order. Track within the volume's width and half its length of
    /// its own point is its own stretch; through the tightest bend that is where the corridor first leaves the volume.
    /// </summary>
    private static void AssertVolumesCoverOnlyTheirOwnStretch(string name, List<Vector3> points, bool closed, int finish, SceneObject goal)
    {
        var arc = new float[points.Count];
        for (int i = 1; i < points.Count; i++) arc[i] = arc[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        float length = arc[^1] + (closed ? Vector3.Distance(points[^1], points[0]) : 0f);
        var samples = new List<(Vector3 At, float Arc)>();
        int segments = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = points[i], b = points[(i + 1) % points.Count];
            float d = Vector3.Distance(a, b);
            for (float s = 0f; s < d; s += SampleStep) samples.Add((Vector3.Lerp(a, b, s / d), arc[i] + s));
        }

        var volumes = new List<(Transform T, BoxCollider Box, float Arc, string What)>();
        var parent = GameManager.pointsParent!.transform;
        for (int k = 0; k < parent.childCount; k++)
        {
            var t = parent.GetChild(k);
            int index = t.GetComponent<TrackPoint>()!.mypunto;
            volumes.Add((t, t.GetComponent<BoxCollider>()!, arc[index], $"checkpoint {index}"));
        }
        volumes.Add((goal.transform, goal.GetComponent<BoxCollider>()!, arc[finish], "the goal"));

        foreach (var (t, box, at, what) in volumes)
        {
            Assert.True(box.isTrigger, $"{name}: {what} is not a trigger");
            Vector3 centre = t.position;
            Vector3 right = Vector3.Normalize(Flat(t.right)), forward = Vector3.Normalize(Flat(t.forward));
            float halfWidth = box.size.X / 2f, halfLength = box.size.Z / 2f;
            float bottom = centre.Y + box.center.Y - box.size.Y / 2f, top = centre.Y + box.center.Y + box.size.Y / 2f;
            float ownStretch = box.size.X + halfLength;
            foreach (var (q, qArc) in samples)
            {
                float apart = MathF.Abs(qArc - at);
                if (closed) apart = MathF.Min(apart, length - apart);
                if (apart <= ownStretch) continue;
                // A kart on that part stands between its run-off's foot and a unit above its road.
                if (q.Y + 1f < bottom || q.Y - RaceScene.Road.RunOffDrop > top) continue;
                Vector3 offset = Flat(q - centre);
                float outside = new Vector2(
                    MathF.Max(0f, MathF.Abs(Vector3.Dot(offset, right)) - halfWidth),
                    MathF.Max(0f, MathF.Abs(Vector3.Dot(offset, forward)) - halfLength)).Length();
                Assert.True(outside >= RaceScene.BarrierOffset,
                    $"{name}: {what} reaches the track {apart:F0} units further on (at {q}, {outside:F1} from the volume)");
            }
        }
    }

    /// <summary>A ray down from above the point meets static ground within a unit of the point's height.</summary>
    private static bool OnRoad(Vector3 p)
    {
        foreach (var hit in Physics.RaycastAll(p + new Vector3(0, 4, 0), new Vector3(0, -1, 0), 8f))
        {
            if (hit.collider.isTrigger || hit.collider.attachedRigidbody is not null) continue;
            if (MathF.Abs(hit.point.Y - p.Y) < 1f) return true;
        }
        return false;
    }

    /// <summary>Whether static ground lies just above <paramref name="p"/>, within a kart's height.</summary>
    private static bool UnderRoad(Vector3 p)
    {
        foreach (var hit in Physics.RaycastAll(p + new Vector3(0, 3, 0), new Vector3(0, -1, 0), 3f))
        {
            if (hit.collider.isTrigger || hit.collider.attachedRigidbody is not null) continue;
            if (hit.point.Y > p.Y + 0.02f) return true;
        }
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <param name="closed">A loop: the last point runs on to the first; an open road has no bend at its ends.</param>
    public static float TightestRadius(IReadOnlyList<Vector3> p, bool closed = true) => TrackMeasure.TightestRadius(p, closed);

    /// <summary>What a kart drives from the grid to the finish under the level's rule.</summary>
    public static float RaceDistance(IReadOnlyList<Vector3> p, LevelContent level)
    {
        float lap = TrackMeasure.LapLength(p, closed: !level.OpenTrack);
        return level.Mode == GameManager.levelMode.race ? lap : lap * level.Laps;
    }
}

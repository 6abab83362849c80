using System.Globalization;
using System.Numerics;
using System.Text;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using Xunit.Abstractions;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race;

/// <summary>Whole races on the headless host: the player on the autopilot, five computer karts on their driver.</summary>
public class RaceSceneTests
{
    /// <summary>A lap of the 5 km valley loop: faster than this needs more than any kart's capped top speed.</summary>
    private const float FastestLap = 33f;
    /// <summary>Slower than this, a kart spent a long time off its line or stuck.</summary>
    private const float SlowestLap = 120f;
    private const float LongestStandstill = 10f;

    private readonly ITestOutputHelper _out;

    public RaceSceneTests(ITestOutputHelper output) => _out = output;

    private void Report(RaceRun race)
    {
        var r = race.Recorder;
        for (int i = 0; i < race.Cars.Length; i++)
        {
            var c = race.Cars[i];
            var laps = new StringBuilder();
            for (int l = 0; l < r.LapsDone(i); l++) laps.Append(r.LapTime(i, l).ToString("F1", CultureInfo.InvariantCulture)).Append(' ');
            _out.WriteLine($"{c.gameObject.name,-7} human={c.Human} laps [{laps}] total {r.TotalTime(i):F1} s, " +
                $"longest still {r.LongestStill(i):F1} s, without progress {r.LongestWithoutProgress(i):F1} s, resets {c.ResetCount}, skipped {r.SkippedCheckpoints(i)}, top {c.maxSpeed:F0}");
        }
        _out.WriteLine($"race time {r.RaceTime:F1} s, place changes {r.PlaceChanges}");
    }

    private static void AssertNobodyStuck(RaceRun race)
    {
        var r = race.Recorder;
        for (int i = 0; i < race.Cars.Length; i++)
        {
            string name = race.Cars[i].gameObject.name;
            Assert.True(r.LongestStill(i) < LongestStandstill, $"{name} stood still for {r.LongestStill(i):F1} s");
            Assert.True(r.LongestWithoutProgress(i) < LongestStandstill, $"{name} made no progress for {r.LongestWithoutProgress(i):F1} s");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Level1_EveryComputerKartCompletesThreeLaps_PlacesChange_NobodyStuck(int seed)
    {
        // The lap-time band is the driving model's; boost pads and hits move laps out of it.
        using var race = new RaceRun(seed, items: false);
        bool done = race.RunUntil(() => race.Recorder.AllDone(computerOnly: true), 3 * SlowestLap);
        Report(race);
        Assert.True(done, "every computer kart completes three laps");
        var r = race.Recorder;
        for (int i = 0; i < race.Cars.Length; i++)
        {
            if (race.Cars[i].Human) continue;
            for (int l = 0; l < 3; l++) Assert.InRange(r.LapTime(i, l), FastestLap, SlowestLap);
            // A kart that stayed on the road passed every checkpoint in order; one that left it may have missed one.
            if (race.Cars[i].ResetCount == 0) Assert.Equal(0, r.SkippedCheckpoints(i));
        }
        // More than the grid sorting itself out once at the start.
        Assert.True(r.PlaceChanges > 2 * race.Cars.Length, $"{r.PlaceChanges} place changes");
        AssertNobodyStuck(race);
    }

    [Fact]
    public void Level1_TheHudFollowsThePlayersPlaceAndLap()
    {
        using var race = new RaceRun(seed: 2);
        var position = SceneObject.FindObjectOfType<Position>()!;
        var percent = SceneObject.FindObjectOfType<Percent>()!;
        Text place = position.text!, suffix = position.st!, lap = percent.text!;
        var title = percent.titleText!.gameObject;
        race.RunSeconds(0.1f);
        Assert.False(title.activeSelf);
        race.RunToGo();
        race.RunSeconds(20f);
        // "Lap 1/3" carries its word; a title above it would say it twice.
        Assert.False(title.activeSelf);
        Assert.Equal(RaceHudText.LapTitle, title.GetComponent<Text>()!.text);
        Assert.InRange(GameManager.playerPosition, 1, 6);
        Assert.Equal(GameManager.playerPosition.ToString(CultureInfo.InvariantCulture), place.text);
        Assert.Equal(RaceHudText.PlaceSuffix(GameManager.playerPosition), suffix.text);
        Assert.Equal("Lap 1/3", lap.text);
        Assert.True(race.RunUntil(() => race.Player.lap == 2, 90f));
        race.RunSeconds(0.1f);
        Assert.Equal("Lap 2/3", lap.text);
        Assert.Equal(2, GameManager.playerLap);
    }

    [Fact]
    public void TimeTrial_ItsComputerKartsRaceToo()
    {
        using var race = new RaceRun(seed: 5, level: LevelContent.TimeTrial);
        Assert.Equal(GameManager.levelMode.timeTrial, race.Manager.LevelGameMode);
        Assert.Equal(5, race.Cars.Count(c => !c.Human));
        Assert.True(race.RunUntil(() => race.Recorder.AllDone(computerOnly: true), 3 * SlowestLap));
        AssertNobodyStuck(race);
    }

    /// <summary>
    /// A loop of two 1.5 km straights along z joined by half circles of radius 150, points about 50 apart: the
    /// computer karts' target scatter along world x lies across this road for most of the lap.
    /// </summary>
    private static string TrackAlongZ()
    {
        var points = new List<Vector3>();
        const float straight = 1500f, radius = 150f, step = 50f;
        for (float z = 0f; z < straight; z += step) points.Add(new Vector3(radius, 0f, z));
        for (int k = 0; k < 9; k++)
        {
            float a = k * MathF.PI / 9f;
            points.Add(new Vector3(radius * MathF.Cos(a), 0f, straight + radius * MathF.Sin(a)));
        }
        for (float z = straight; z > 0f; z -= step) points.Add(new Vector3(-radius, 0f, z));
        for (int k = 0; k < 9; k++)
        {
            float a = MathF.PI + k * MathF.PI / 9f;
            points.Add(new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)));
        }
        var text = new StringBuilder();
        foreach (var p in points) text.Append(CultureInfo.InvariantCulture, $"{p.X:F3},{p.Y:F3},{p.Z:F3}\n");
        return text.ToString();
    }

    [Fact]
    public void TrackAlongZ_EveryComputerKartCompletesALap()
    {
        var level = LevelContent.Level1 with { BuildIndex = 40, SceneName = "AlongZ", PointsFile = "AlongZ_Puntos", Laps = 1 };
        using var race = new RaceRun(seed: 9, level: level, extra: () => TextResources.Register("AlongZ_Puntos", TrackAlongZ()), laps: 1);
        Assert.True(PlayerCar.pointList!.Count > 60);
        bool done = race.RunUntil(() => race.Recorder.AllDone(computerOnly: true), 150f);
        Report(race);
        Assert.True(done, "every computer kart completes the lap");
        AssertNobodyStuck(race);
    }
}

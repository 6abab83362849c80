/*
 * Sends karts through checkpoint triggers by hand and checks what an entry changes: the goal, the
 * player's HUD values, the aim point, the lap and the drive-back count. Scene sets up a race on a
 * generated loop, and Enter then calls Pass on chosen triggers in order, so a test can skip most
 * of the track. The point list and the HUD values are static, and each test holds its scene in a
 * using.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using Mode = KartRace.Game.Race.GameManager.levelMode;
using KartRace.Game.Race.Hud;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Tests.Race;

/// <summary>A checkpoint entry's effects on the race controller and the karts, on a 100-point loop without physics.</summary>
public class CheckpointPassTests
{
    private const string Points = "Loop_Puntos";

    /// <summary>A 100-point circle of radius 800 whose point 0 is away from the origin the goal is authored at.</summary>
    private static string Loop()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 100; i++)
        {
            float a = i * MathF.Tau / 100f;
            // The invariant culture keeps the decimal sign a point, because commas separate the
            // coordinates. Neighbouring points end up about 50 apart.
            text.Append(CultureInfo.InvariantCulture, $"{800f * MathF.Cos(a):F3},0,{800f * MathF.Sin(a):F3}\n");
        }
        return text.ToString();
    }

    private static TestRaceScene Scene(Mode mode) =>
        new(gm => { gm.pointsFile = Points; gm.LevelGameMode = mode; gm.laps = 3; }, true, (Points, Loop()));

    /// <summary>
    /// Searches by mypunto and not by list position, since a point without a trigger shifts the
    /// positions. An index that has no trigger gives null, and Enter then fails on the call.
    /// </summary>
    private static TrackPoint Trigger(int mypunto) => TestRaceScene.Triggers().Find(t => t.mypunto == mypunto)!;

    /// <summary>
    /// Reports 100 points and a field of 6 to each trigger, however many karts the scene really
    /// holds.
    /// </summary>
    private static void Enter(TestRaceScene race, PlayerCar car, params int[] triggers)
    {
        foreach (int t in triggers) Trigger(t).Pass(car, 100, 6, race.Manager);
    }

    [Theory]
    [InlineData(Mode.circuit, true)]
    [InlineData(Mode.race, false)]
    [InlineData(Mode.timeTrial, false)]
    public void SecondLapZone_MovesTheGoalOntoPointZero_OnlyInACircuit(Mode mode, bool moves)
    {
        using var race = Scene(mode);
        var goal = race.Manager.goal!.transform;
        var before = goal.position;
        // Trigger 30 lies in the second fifth and 70 in the fourth, which completes the pair that
        // moves the goal; 10 and 50 lie in neither.
        Enter(race, race.Car, 10, 30, 50, 70);
        var start = PlayerCar.pointList![0];
        Assert.Equal(moves, Vector3.Distance(goal.position, start) < 0.01f);
        if (!moves) Assert.Equal(before, goal.position);
    }

    [Fact]
    public void ForwardPass_OfThePlayer_WritesTheHudStatics_AndAimsAtTheNextPoint()
    {
        using var race = Scene(Mode.circuit);
        Enter(race, race.Car, 30);
        Assert.Equal(30, GameManager.playerPoint);
        Assert.True(Trigger(30).playerpass);
        // The aim is point 31 shifted along world x alone, so y and z must match exactly.
        var target = race.Car.pointv3 - PlayerCar.pointList![31];
        Assert.InRange(target.X, -10f, 9f);
        Assert.Equal(0f, target.Y);
        Assert.Equal(0f, target.Z);
    }

    [Theory]
    [InlineData(Mode.race, true)]
    [InlineData(Mode.circuit, false)]
    public void PassingTheSecondToLastPoint_AimsOverTheFinish_OnlyInARace(Mode mode, bool overTheFinish)
    {
        // On an open road point 0 lies at the far end: a race's karts must not turn back toward it.
        using var race = Scene(mode);
        Enter(race, race.Car, 98);
        Assert.Equal(0, race.Car.point);
        var points = PlayerCar.pointList!;
        // Extends the last segment, from point 98 to 99, by its own length.
        var beyond = points[99] + (points[99] - points[98]);
        if (overTheFinish) Assert.True(Vector3.Distance(race.Car.pointv3, beyond) < 0.01f, $"aims at {race.Car.pointv3}");
        else Assert.InRange((race.Car.pointv3 - points[0]).Length(), 0f, 50f);
    }

    [Fact]
    public void ForwardPass_OfAComputerKart_LeavesTheHudAlone()
    {
        using var race = Scene(Mode.circuit);
        var computer = new Engine.Objects.SceneObject("Kart").AddComponent<PlayerCar>();
        // A marker value: an entry at 30, 70 or 0 that wrote to the HUD would replace it.
        GameManager.playerPoint = 3;
        Enter(race, computer, 30, 70, 0);
        Assert.Equal(3, GameManager.playerPoint);
        Assert.Equal(1, GameManager.playerLap);
        Assert.Equal(2, computer.lap);
        Assert.False(Trigger(30).playerpass);
    }

    [Fact]
    public void LapAtTheLine_ShowsTheNewLap_ButNotPastTheLast()
    {
        using var race = Scene(Mode.circuit);
        for (int lap = 2; lap <= 4; lap++)
        {
            // 30 and 70 cover both zones, and 98 makes 0 the next point, so the entry at 0 is a
            // forward one that closes the lap.
            Enter(race, race.Car, 30, 70, 98, 0);
            Assert.Equal(lap, race.Car.lap);
        }
        Assert.Equal(4, GameManager.playerLap);
        Assert.Equal("Lap 3/3", RaceHudText.LapText(GameManager.playerLap, race.Manager.laps));
    }

    [Fact]
    public void DrivingBackOverThreePassedTriggers_StartsTheCrashReset()
    {
        using var race = Scene(Mode.circuit);
        var car = race.Car;
        Enter(race, car, 50);
        // Trigger 50 made 51 the next point, so 48 and 47 each lie more than one behind it and add
        // 1 to wrongway. The third such entry clears the count and starts the reset.
        Enter(race, car, 48, 47);
        Assert.Equal(2f, car.wrongway);
        Assert.False(car.reseting);
        Enter(race, car, 46);
        Assert.Equal(0f, car.wrongway);
        Assert.True(car.reseting);
    }

    [Fact]
    public void AForwardPass_ClearsTheDriveBackCount()
    {
        using var race = Scene(Mode.circuit);
        var car = race.Car;
        // 51 is a forward entry and sets the count of 2 back to 0; otherwise the second 48 would
        // be the third drive-back and start the reset.
        Enter(race, car, 50, 48, 47, 51, 48, 47);
        Assert.Equal(2f, car.wrongway);
        Assert.False(car.reseting);
    }
}

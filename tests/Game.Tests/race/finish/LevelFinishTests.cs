using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Storage;
using KartRace.Engine.UI;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Race.Finish;

/// <summary>Whole races of the authored levels on the headless host, the player's kart on the auto-pilot.</summary>
public sealed class LevelFinishTests : IDisposable
{
    private readonly GameSandbox _sandbox = new(tuningSeed: 8, sharedSeed: 8);

    private HeadlessHost _host => _sandbox.Host;

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [InlineData(1)]   // a three-lap circuit
    [InlineData(2)]   // a race to the last point, which a kart's next point never shows
    public void WholeRace_EndsWithThePlayersFinish_ThenTheFieldArrivesInOrder(int level)
    {
        Assert.True(RaceStart.LoadRace(level));
        var gm = GameManager.gamemanager!;
        var pilot = new AutoPilot(_host.ScriptedInput);
        Assert.True(RunUntil(() => PlayerCar.player is { finished: true }, 600f, pilot), "the player never finished");
        pilot.Release();

        Assert.True(GameManager.finish);
        Assert.False(PlayerCar.player!.Human);
        var group = gm.FinishMenu!.GetComponent<CanvasGroup>()!;
        Assert.True(gm.FinishMenu.activeSelf);
        Assert.False(group.interactable);
        _host.RunSeconds(GameManager.FinishFadeSeconds + 0.1f);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);

        var cars = GameManager.cars!;
        Assert.True(RunUntil(() => gm.arrivals.Count == cars.Length, 120f, null), $"{gm.arrivals.Count} of {cars.Length} karts finished");
        for (int i = 0; i < gm.arrivals.Count; i++)
        {
            Assert.Equal(i + 1, gm.arrivals[i].Place);
            if (i > 0) Assert.True(gm.arrivals[i].Time >= gm.arrivals[i - 1].Time);
            Assert.True(gm.arrivals[i].Car.finished);
        }
        Assert.Equal(gm.arrivals.Count, cars.Count(c => c.finished));
    }

    [Theory]
    [InlineData(1)]   // a circuit
    [InlineData(2)]   // a race to the last point: no road beyond the goal's stretch
    [InlineData(31)]  // the time trial, whose finisher is not handed to the computer driver
    public void AfterTheFinish_ThePlayersKartComesToRestOnTheRoad(int level)
    {
        Assert.True(RaceStart.LoadRace(level));
        var pilot = new AutoPilot(_host.ScriptedInput);
        Assert.True(RunUntil(() => PlayerCar.player is { finished: true }, 900f, pilot), "the player never finished");
        // A player who lets go at the line, or keeps a steering key down, as many do.
        pilot.Release();
        _host.ScriptedInput.SetKey(KartRace.Engine.InputSystem.Key.A, true);
        var kart = PlayerCar.player!;
        var centre = CentreLine(GameManager.gamemanager!);
        float worst = 0f;
        int frames = (int)(12f / _host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            worst = MathF.Max(worst, DistanceToLine(centre, kart.transform.position));
        }
        _host.ScriptedInput.SetKey(KartRace.Engine.InputSystem.Key.A, false);
        float speed = kart.body!.velocity.Length();
        Assert.True(worst < RoadEdge, $"left the road by {worst - RoadEdge:F1} after the finish");
        Assert.True(speed < 1f, $"still moving at {speed:F1} after 12 s");
    }

    private static readonly float RoadEdge = RaceScene.Road.HalfWidth + RaceScene.Road.KerbWidth;

    /// <summary>
    /// The road's centre line as a closed polyline: the road's own curve on a loop; on an open road the track points
    /// and the road past the goal, which end at its wall.
    /// </summary>
    private static List<System.Numerics.Vector3> CentreLine(GameManager gm)
    {
        var points = PlayerCar.pointList!;
        if (gm.openRoad) return gm.RunOutLine(points);
        var line = RoadBuilder.Stations(points, RaceScene.RoadSubdivisions).ConvertAll(s => s.Position);
        line.Add(line[0]);
        return line;
    }

    private static float DistanceToLine(List<System.Numerics.Vector3> line, System.Numerics.Vector3 p)
    {
        var q = new System.Numerics.Vector2(p.X, p.Z);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = new System.Numerics.Vector2(line[i].X, line[i].Z);
            var b = new System.Numerics.Vector2(line[i + 1].X, line[i + 1].Z);
            var ab = b - a;
            float t = Math.Clamp(System.Numerics.Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, System.Numerics.Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    private bool RunUntil(Func<bool> done, float seconds, AutoPilot? pilot)
    {
        int frames = (int)(seconds / _host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            pilot?.Drive();
            _host.Step();
        }
        return done();
    }
}

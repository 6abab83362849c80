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

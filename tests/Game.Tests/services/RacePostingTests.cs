using KartRace.Engine.Objects;
using KartRace.Game.Race;
using KartRace.Game.Race.Hud;
using KartRace.Game.Race.Track;
using KartRace.Game.Services;
using KartRace.Game.Tests.Race.Finish;
using static KartRace.Game.Race.GameManager;

namespace KartRace.Game.Tests.Services;

/// <summary>What races post: the time trial's finish time and each career circuit lap.</summary>
public sealed class RacePostingTests
{
    [Fact]
    public void TheTimeTrialFinish_PostsItsTime()
    {
        using var race = new FinishScene(levelMode.timeTrial, computers: 0);
        Chronometer.tiempo = 83.456f;
        race.EnterOnLap(race.Player, 3);

        var row = GamesServices.Current.Top(ServiceSettings.TimeTrialLeaderboard, 10).Single();
        // Kept at the hundredth the finish screen showed (01:23:46), so the board reads the same.
        Assert.Equal(83_460, row.Milliseconds);
        Assert.Equal(DateTime.Now.Date, row.Date.Date);
    }

    [Fact]
    public void CareerCircuitLaps_PostTheBestLapOfTheLevel()
    {
        using var race = new FinishScene(levelMode.circuit);
        var trigger = new SceneObject("t").AddComponent<TrackPoint>();
        foreach (float clock in new[] { 31f, 55f, 82f }) // laps of 31, 24 and 27 s
        {
            Chronometer.tiempo = clock;
            race.Player.lap++;
            ApplyCheckpoint(race.Player, trigger, PassEffects.LapCounted, race.Manager);
        }

        var row = GamesServices.Current.Top(ServiceSettings.CareerLapLeaderboardPrefix + FinishScene.SceneName, 10).Single();
        Assert.Equal(24_000, row.Milliseconds);
        Assert.Empty(GamesServices.Current.Top(ServiceSettings.TimeTrialLeaderboard, 10));
    }
}

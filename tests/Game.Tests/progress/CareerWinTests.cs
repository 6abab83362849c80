/*
 * Drives a kart over the finish in a race scene and checks that what the finish saved opens the
 * next career level. FinishScene runs the race, and CareerRules then reads the result as the grid
 * and the carousel do.
 */
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race.Finish;
using static KartRace.Game.Race.GameManager;

namespace KartRace.Game.Tests.Progress;

/// <summary>A real finish in a race scene, read back by the career's screens.</summary>
public sealed class CareerWinTests
{
    [Theory]
    [InlineData(levelMode.race, EnvironmentType.World_1, 1)]
    [InlineData(levelMode.circuit, EnvironmentType.World_1, 1)]
    [InlineData(levelMode.race, EnvironmentType.World_2, 3)]
    [InlineData(levelMode.circuit, EnvironmentType.World_3, 5)]
    public void Win_OpensTheNextLevel_InTheGridAndTheCarousel(levelMode mode, EnvironmentType world, int level)
    {
        using var race = new FinishScene(mode, computers: 0, setUp: gm =>
        {
            gm.envType = world;
            gm.LevelNumber = level;
        });
        if (mode == levelMode.race) race.EnterAtFinish(race.Player);
        else race.EnterOnLap(race.Player, 4);

        // The enum value acts as a world index from 0, so World_3 with level 5 gives 2 * 5 + 5 =
        // 15. Its next level, 16, is the first of world 4, which covers the step between worlds.
        int n = (int)world * 5 + level;
        Assert.True(CareerRules.IsWon(n));
        Assert.Equal(3, CareerRules.StarsOf(n));
        Assert.Equal(LevelLock.Open, CareerRules.Grid(n + 1).Lock);
        var (w, l) = PlayerKeys.CareerLevel(n + 1);
        Assert.True(CareerRules.CarouselOpen(w, l));
        Assert.Equal(n + 1, CareerRules.Frontier());
    }

    [Fact]
    public void TimeTrialFinish_WritesNoKey_SoOpensNothing()
    {
        using var race = new FinishScene(levelMode.timeTrial, computers: 0);
        race.EnterOnLap(race.Player, 3);
        // Without this check the locked level 2 could merely mean that the kart never finished.
        Assert.True(race.Player.finished);
        Assert.Equal(LevelLock.Locked, CareerRules.Grid(2).Lock);
    }
}

/*
 * Steps a TestRaceScene to check the start countdown, the Space key, the reset on scene load, the
 * rewards and the pause. GameManager keeps count and isStarted as static state, so the tests read
 * and set them on the type after building a scene. Keys are scripted on the host and are seen by
 * the next Step.
 */
using KartRace.Engine.InputSystem;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Race.Hud;

public class CountdownTests
{
    [Fact]
    public void Count_WaitsForTheStart_ThenFallsByTheFrameTime()
    {
        using var race = new TestRaceScene();
        race.Host.RunSeconds(1f);
        Assert.Equal(5f, GameManager.count);
        GameManager.isStarted = true;
        // Sixty steps make one second, so 5 falls to 4; three decimals leave room for the rounding
        // of summed frame times.
        race.Host.Step(60);
        Assert.Equal(4f, GameManager.count, 3);
    }

    [Fact]
    public void SpaceRelease_StartsAnOfflineRace()
    {
        using var race = new TestRaceScene();
        race.Host.ScriptedInput.SetKey(Key.Space, true);
        // The held key needs a frame of its own, since a release shows only as a change between
        // two steps.
        race.Host.Step();
        Assert.False(GameManager.isStarted);
        race.Host.ScriptedInput.SetKey(Key.Space, false);
        race.Host.Step();
        Assert.True(GameManager.isStarted);
    }

    [Fact]
    public void SpaceRelease_DoesNotStartTheOnlineScene()
    {
        using var race = new TestRaceScene(gm => gm.multiplayer = true);
        race.Host.ScriptedInput.SetKey(Key.Space, true);
        race.Host.Step();
        race.Host.ScriptedInput.SetKey(Key.Space, false);
        race.Host.Step();
        Assert.False(GameManager.isStarted);
    }

    [Fact]
    public void SceneLoad_ResetsTheCount_ButKeepsTheStart()
    {
        using var race = new TestRaceScene();
        GameManager.isStarted = true;
        race.Host.RunSeconds(2f);
        // Two seconds of countdown have run by now, so reading 5 afterwards proves the load reset
        // it.
        Engine.Scenes.SceneManager.LoadScene(TestRaceScene.SceneName);
        Assert.Equal(5f, GameManager.count);
        Assert.True(GameManager.isStarted);
        Assert.Null(KartRace.Game.Kart.PlayerCar.pointList);
    }

    /// <summary>
    /// Both cases fit 100 + 50 × level: level 3 gives 250 and level 1 gives 150. The reward for
    /// losing stays at 50.
    /// </summary>
    [Theory]
    [InlineData(3, 250)]
    [InlineData(1, 150)]
    public void Start_SetsTheRewards_FromTheLevelNumber(int levelNumber, int win)
    {
        using var race = new TestRaceScene(gm => gm.LevelNumber = levelNumber);
        Assert.Equal(win, race.Manager.RewardWin);
        Assert.Equal(50, race.Manager.RewardLose);
    }

    [Fact]
    public void Pause_Twice_RestoresTimeAndHidesThePanel()
    {
        using var race = new TestRaceScene();
        var panel = new Engine.Objects.SceneObject("Pause");
        // Hidden first, so that the first call has to show it and the second has to hide it again.
        panel.SetActive(false);
        race.Manager.pause(panel);
        Assert.Equal(0f, Engine.Timing.Time.timeScale);
        Assert.True(panel.activeSelf);
        race.Manager.pause(panel);
        Assert.Equal(1f, Engine.Timing.Time.timeScale);
        Assert.False(panel.activeSelf);
    }
}

/*
 * Loads real race levels on the headless host and checks that the finish finds its objects there
 * and works through to the next scene. One test inspects the goal, screen and podium of three
 * levels; the others finish level 1 by setting lap counts and calling the goal directly, then
 * leave by the home button or the space key. The tests share one sandbox field, but xUnit builds a
 * new instance of the class for each case, so each starts from its own sandbox.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Storage;
using KartRace.Engine.UI;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.Game.Race.Finish;

namespace KartRace.Game.Tests.Race.Finish;

/// <summary>Every race level carries what its finish rule and finish screen look up.</summary>
public sealed class FinishContentTests : IDisposable
{
    /// <summary>
    /// Each of these must exist below the finish menu and also carry a Text component; the names in
    /// NamedObjects only have to exist.
    /// </summary>
    private static readonly string[] NamedTexts =
    {
        "RewardText", "RewardText1", "RewardText2", "CoinsCollectedText", "CoinsCollectedText1", "CoinsCollectedText2",
    };

    private static readonly string[] NamedObjects =
    {
        "CoinsCounter", "CoinsCounter1", "CoinsCounter2", "RetryRaceButton", "NextRaceButton", "HomeBtn",
    };

    private readonly GameSandbox _sandbox = new();

    private HeadlessHost _host => _sandbox.Host;

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [InlineData(1, GameManager.levelMode.circuit, 3)]
    [InlineData(2, GameManager.levelMode.race, 1)]
    [InlineData(31, GameManager.levelMode.timeTrial, 3)]   // the rule's three laps are the authored laps, so progress agrees
    public void RaceLevel_AuthorsItsRule_AndEverythingItsFinishNeeds(int buildIndex, GameManager.levelMode mode, int laps)
    {
        // Capture starts before the load, so errors logged while the level is built also reach the
        // last assertion.
        using var log = Log.Capture();
        Assert.True(RaceStart.LoadRace(buildIndex));
        _host.Step(2);
        var gm = GameManager.gamemanager!;
        Assert.Null(gm.StartRefusal);
        Assert.Equal(mode, gm.LevelGameMode);
        Assert.Equal(laps, gm.laps);
        Assert.NotNull(SceneObject.Find("System/Canvas"));

        var goal = gm.goal!;
        Assert.NotNull(goal.GetComponent<Goal>());
        Assert.True(goal.GetComponent<BoxCollider>()!.isTrigger);

        var screen = gm.FinishMenu!.GetComponent<FinalMenuScript>()!;
        Assert.NotNull(screen.T_Final);
        Assert.NotNull(screen.ButtonRestart);
        var podium = gm.ForPlayers!.GetComponent<EndPlayer>()!;
        Assert.True(podium.Players.Count >= EndPlayer.MinimumPortraits);
        Assert.All(podium.LevelUpText, Assert.NotNull);
        Assert.All(podium.PlayerSprites, Assert.NotNull);
        foreach (var name in NamedTexts) Assert.NotNull(Below(gm.FinishMenu, name)?.GetComponent<Text>());
        foreach (var name in NamedObjects) Assert.NotNull(Below(gm.FinishMenu, name));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void LostFinish_OnTheAuthoredScreen_StillOffersATryAgain_AndTheWayHome()
    {
        Assert.True(RaceStart.LoadRace(1));
        _host.Step(2);
        var gm = GameManager.gamemanager!;
        var cars = GameManager.cars!;
        // The computer karts go in first on lap 4, one past the level's three laps, which leaves
        // the local kart the last place, equal to the number of cars.
        foreach (var car in cars)
        {
            if (car.IsLocalPlayer) continue;
            car.lap = 4;
            gm.Goal(car);
        }
        PlayerCar.player!.lap = 4;
        gm.Goal(PlayerCar.player);
        Assert.Equal(cars.Length, PlayerCar.player.PositionInRace);
        var screen = gm.FinishMenu!.GetComponent<FinalMenuScript>()!;
        Assert.True(screen.ButtonRestart!.activeSelf);
        Assert.False(screen.ButtonNext!.activeSelf);
        Assert.False(screen.HomeBtn!.activeSelf);
        Assert.True(screen.LostHomeButton!.activeSelf);
        Assert.Equal(FinalMenuScript.LostCaption, screen.T_Final!.text);

        // The finish screen fades in before it takes input, so the whole fade is run before the
        // button's click is invoked.
        _host.RunSeconds(GameManager.FinishFadeSeconds);
        screen.LostHomeButton.GetComponent<KartRace.Engine.UI.Widgets.Button>()!.onClick.Invoke();
        // The scene changes over later steps, so the host is run until the name matches, for five
        // seconds at most.
        Assert.True(_host.RunUntil(() => Engine.Scenes.SceneManager.GetActiveScene().name == "Store", 5f), "the main menu loads");
    }

    [Fact]
    public void Space_AfterTheFade_GoesOnToTheNextLevel_AndDoesNothingBefore()
    {
        Assert.True(RaceStart.LoadRace(1));
        _host.Step(2);
        PlayerCar.player!.lap = 4;
        GameManager.gamemanager!.Goal(PlayerCar.player);

        // The fade has only just begun, so this press must leave Level1 active; the same press
        // after the fade must move on.
        PressSpace();
        Assert.Equal("Level1", Engine.Scenes.SceneManager.GetActiveScene().name);
        _host.RunSeconds(GameManager.FinishFadeSeconds);
        PressSpace();
        // Through the loader: its screen, the background load, then the next race.
        Assert.True(_host.RunUntil(() => Engine.Scenes.SceneManager.GetActiveScene().name == "Level2", 5f));
    }

    private void PressSpace()
    {
        // The key is down for one step and then released, so that a second call in the same test
        // makes a new press.
        _host.ScriptedInput.SetKey(Engine.InputSystem.Key.Space, true);
        _host.Step();
        _host.ScriptedInput.SetKey(Engine.InputSystem.Key.Space, false);
        _host.Step(2);
    }

    /// <summary>
    /// Searches depth first, testing a child before its descendants. The root itself is not tested,
    /// the first match wins when names repeat, and null means no match.
    /// </summary>
    private static SceneObject? Below(SceneObject root, string name)
    {
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            if (child.name == name) return child;
            if (Below(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}

/*
 * Loads race levels and works their pause and result menus, partly by keys and partly by calling
 * UI_Manager directly. StartRace begins a test; FinishPlayer sends cars over the line and waits
 * until the result screen is up. Pausing changes three things together, the time scale, the pause
 * panel and the engine volume in the mixer, so tests check them side by side. Time scale is
 * static, which is why Dispose restores it whatever state a test ends in.
 */
using KartRace.Engine.Audio;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Finish;
using KartRace.Game.Tests.Support;
using KartRace.Game.Audio;

namespace KartRace.Game.Tests.Frontend;

/// <summary>The pause menu and the result menus of a race scene, driven by keys as a player would.</summary>
public sealed class RaceMenusTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose()
    {
        // Several tests end while paused, and a time scale of 0 would carry over into the next
        // test.
        Time.timeScale = 1f;
        _sandbox.Dispose();
    }

    private void StartRace(int level = 1)
    {
        Assert.True(RaceStart.LoadRace(level));
        _sandbox.Host.Step(2);
    }

    /// <summary>
    /// Looked up on every use, so it follows the UI_Manager of the level loaded at that moment.
    /// </summary>
    private static UiPanel Pause => UI_Manager.instance!.Canvas_Pause!.GetComponent<UiPanel>()!;

    /// <summary>
    /// A parameter the mixer does not know gives NaN, which equals neither Silent nor Full, so the
    /// check fails instead of passing on a default of 0.
    /// </summary>
    private static float EngineVolume => GameMixer.Shared.GetFloat(GameMixer.EngineVolume, out float v) ? v : float.NaN;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void PauseKey_StopsTime_PanelStillAnimates_ResumeRestoresIt(Key key)
    {
        StartRace();
        _sandbox.Host.Press(key);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Pause.isOpen);
        Assert.Equal(RaceAudio.Silent, EngineVolume);
        // Game time must stand still for the next half second while the panel still reaches full
        // alpha, which shows that the fade runs on unscaled time.
        float clock = Time.time;
        _sandbox.Host.RunSeconds(0.5f);
        Assert.Equal(1f, Pause.canvasGroup!.alpha);
        Assert.Equal(clock, Time.time);

        // The same key closes the menu again and restores time scale and engine volume.
        _sandbox.Host.Press(key);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Pause.isOpen);
        Assert.Equal(RaceAudio.Full, EngineVolume);
    }

    /// <summary>
    /// The pause card stacks the buttons that show: the career skip offer in a career race, none in the time trial,
    /// with the same gap between every two and all of them on the card.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(SceneRoles.TimeTrial, false)]
    public void PauseCard_LaysOutTheButtonsThatShow_WithoutAHole(int level, bool skipShown)
    {
        StartRace(level);
        _sandbox.Host.Press(Key.P);
        _sandbox.Host.RunSeconds(0.5f);
        var card = Pause.transform.Find("Card")!.GetComponent<KartRace.Engine.UI.RectTransform>()!;
        Assert.Equal(skipShown, card.transform.Find("SkipLevel")!.gameObject.activeSelf);
        // Gathers the visible buttons in child order, which the gap checks below take as top to
        // bottom.
        var shown = new List<KartRace.Engine.UI.RectTransform>();
        for (int i = 0; i < card.transform.childCount; i++)
        {
            var child = card.transform.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<KartRace.Engine.UI.Widgets.Button>() is not null)
                shown.Add(child.GetComponent<KartRace.Engine.UI.RectTransform>()!);
        }
        // SkipLevel is the only button that differs: five with it, four without.
        Assert.Equal(skipShown ? 5 : 4, shown.Count);
        var outer = card.screenRect;
        // Screen y grows downwards, so the gap is the top of one button minus the bottom of the
        // one above. With a first button from 100 to 150 and a second starting at 170 it is 20.
        // This first gap is the measure for the others, compared to two decimals.
        float gap = shown[1].screenRect.y - shown[0].screenRect.yMax;
        for (int i = 0; i < shown.Count; i++)
        {
            var r = shown[i].screenRect;
            Assert.True(r.y >= outer.y && r.yMax <= outer.yMax, shown[i].gameObject.name + " on the card");
            if (i > 0) Assert.Equal(gap, r.y - shown[i - 1].screenRect.yMax, 2);
        }
        var hint = card.transform.Find("Hint")!.GetComponent<KartRace.Engine.UI.RectTransform>()!.screenRect;
        // The hint line follows the last visible button at the same distance, so it moves up when
        // SkipLevel is hidden.
        Assert.Equal(gap, hint.y - shown[^1].screenRect.yMax, 2);
        Assert.True(hint.yMax <= outer.yMax);
    }

    [Fact]
    public void PauseMenu_ByKeys_EnterOnResume_Resumes_AndGamepadStartPauses()
    {
        StartRace();
        _sandbox.Host.Press(GamepadButton.Start);
        Assert.True(UI_Manager.instance!.paused);
        _sandbox.Host.RunSeconds(0.3f);
        // Resume is selected when the pause opens, so Enter alone continues the race.
        _sandbox.Host.Press(Key.Enter);
        Assert.False(UI_Manager.instance.paused);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// An online race cannot stop for one player, so pausing opens the panel and silences the
    /// engines but leaves the time scale at 1. The flag is set by hand after a normal start; no
    /// connection is involved.
    /// </summary>
    [Fact]
    public void OnlineRace_PauseShowsAndMutes_ButTheRaceGoesOn()
    {
        StartRace();
        GameManager.gamemanager!.multiplayer = true;
        UI_Manager.instance!.On_Pause();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Pause.isOpen);
        Assert.Equal(RaceAudio.Silent, EngineVolume);
        GameManager.gamemanager.multiplayer = false;
    }

    [Fact]
    public void Controls_FromThePause_BackKeyClosesOnlyThem()
    {
        StartRace();
        _sandbox.Host.Press(Key.Escape);
        UI_Manager.instance!.ShowControls();
        _sandbox.Host.RunSeconds(0.3f);
        var controls = UI_Manager.instance.ControlsPopUp!.GetComponent<UiPanel>()!;
        Assert.True(controls.isOpen);
        Assert.True(Pause.isOpen);
        // With the key map on top of the pause, the back key closes just the map. The zero time
        // scale shows that the race was not resumed by the same press.
        _sandbox.Host.Press(Key.Escape);
        _sandbox.Host.RunSeconds(0.3f);
        Assert.False(controls.isOpen);
        Assert.True(Pause.isOpen);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>Leaving the key map by keys puts the selection back where it was, or the pause screen has none.</summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Controls_OpenedAndLeftByKeys_GiveTheSelectionBackToTheControlsButton(Key leave)
    {
        StartRace();
        _sandbox.Host.Press(Key.Escape);
        _sandbox.Host.RunSeconds(0.3f);
        var events = KartRace.Engine.UI.Events.EventSystem.current!;
        Assert.Equal("Resume", events.currentSelectedGameObject?.name);
        _sandbox.Host.Press(Key.Down);
        _sandbox.Host.Press(Key.Down);
        Assert.Equal("Controls", events.currentSelectedGameObject?.name);
        _sandbox.Host.Press(Key.Enter);
        _sandbox.Host.RunSeconds(0.3f);
        // Opening the key map moves the selection to its back button, which is why Enter works as
        // a way out as well as Escape.
        Assert.Equal("BackButton", events.currentSelectedGameObject?.name);

        _sandbox.Host.Press(leave);
        _sandbox.Host.RunSeconds(0.3f);
        Assert.True(Pause.isOpen);
        Assert.Equal("Controls", events.currentSelectedGameObject?.name);
        // A matching name could belong to another object, so the place is checked too: the
        // button's parent is the card, and the card's parent is the pause panel.
        Assert.Same(Pause.transform, events.currentSelectedGameObject!.transform.parent!.parent);
    }

    /// <summary>
    /// On_Main_Menu must restore the time scale at once, before the load is done. The engine
    /// volume, in contrast, must still be silent in the front end.
    /// </summary>
    [Fact]
    public void MainMenu_FromThePause_GoesToTheFrontEndMainPanel_WithTimeRunning()
    {
        StartRace();
        _sandbox.Host.Press(Key.Escape);
        UI_Manager.instance!.On_Main_Menu();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_sandbox.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 0 && !Loading_Manager.instance.isLoading, 5f));
        _sandbox.Host.RunSeconds(0.5f);
        Assert.True(PanelManager.Inst!.GetByName(FrontEndPanels.Main)!.isOpen);
        Assert.Equal(RaceAudio.Silent, EngineVolume);
    }

    [Fact]
    public void Restart_ReloadsTheLevelThroughTheLoader_AndItCountsDownAgain()
    {
        StartRace();
        // Lets the countdown run out first, so a count above 4 after the reload can only come from
        // a new countdown.
        _sandbox.Host.RunSeconds(6f);
        UI_Manager.instance!.On_Restart();
        Assert.True(_sandbox.Host.RunUntil(() => !Loading_Manager.instance.isLoading, 5f));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(GameManager.count > 4f);
        Assert.True(GameManager.isStarted);
    }

    /// <summary>
    /// Finishing order decides the result. For a loss every other car reaches the goal before the
    /// player; for a win the player goes first and the others are left on the track. The lap is set
    /// before Goal is called. The wait covers the fade before the result screen, plus 0.2 seconds.
    /// </summary>
    private void FinishPlayer(bool win)
    {
        var gm = GameManager.gamemanager!;
        if (!win)
        {
            foreach (var car in GameManager.cars!)
            {
                if (car.IsLocalPlayer) continue;
                car.lap = 4;
                gm.Goal(car);
            }
        }
        PlayerCar.player!.lap = 4;
        gm.Goal(PlayerCar.player);
        _sandbox.Host.RunSeconds(GameManager.FinishFadeSeconds + 0.2f);
    }

    private static FinalMenuScript Screen => GameManager.gamemanager!.FinishMenu!.GetComponent<FinalMenuScript>()!;

    /// <summary>
    /// After a loss Next is hidden and Space restarts the same level. The stored World_Levels value
    /// is read before and after, and must not change.
    /// </summary>
    [Fact]
    public void Space_AfterALoss_RestartsTheLevel_NeverWins()
    {
        StartRace();
        FinishPlayer(win: false);
        Assert.False(Screen.Won);
        Assert.False(Screen.ButtonNext!.activeSelf);
        int opened = PlayerKeys_World1Levels();
        _sandbox.Host.Press(Key.Space);
        Assert.True(_sandbox.Host.RunUntil(() => !Loading_Manager.instance.isLoading, 5f));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(opened, PlayerKeys_World1Levels());
    }

    private static int PlayerKeys_World1Levels() => KartRace.Game.Progress.PlayerKeys.World_Levels(1).Get();

    [Fact]
    public void AfterAWin_NextIsOfferedAndSelected_OnlyWhereTheNextLevelExists()
    {
        StartRace(1);
        FinishPlayer(win: true);
        Assert.True(Screen.ButtonNext!.activeSelf);
        Assert.Same(Screen.ButtonNext, Engine.UI.Events.EventSystem.current!.currentSelectedGameObject);
        _sandbox.Host.Press(Key.Enter);
        Assert.True(_sandbox.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2 && !Loading_Manager.instance.isLoading, 5f));
        // Next leaves the same hand-over as a level picked in the menus: PlayReady is set and
        // LevelToLoad holds the new level. PlayReady is static, so it is cleared before the second
        // half.
        Assert.True(Store.PlayReady);
        Assert.Equal(2, Store.LevelToLoad);
        Store.PlayReady = false;

        // The last career level with a scene has no next: no Next there; Space retries.
        int last = 1;
        while (last < 30 && SceneManager.HasScene(last + 1)) last++;
        StartRace(last);
        // Shows the winning screen directly, without driving the race to its end.
        GameManager.gamemanager!.ShowFinish(true);
        Assert.False(Screen.ButtonNext!.activeSelf);
        Assert.Same(Screen.RetryRaceButton, Screen.DefaultButton());
    }

    /// <summary>
    /// Brings any angle into the range from -180 to 180 by whole turns: 350 - 360 = -10, and -190 +
    /// 360 = 170. The upper edge stays positive, so 180 remains 180 while 181 becomes -179. Two
    /// full turns, 720, come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(28f, 28f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(350f, -10f)]
    [InlineData(-190f, 170f)]
    [InlineData(720f, 0f)]
    public void SunAngle_ReadInMinus180To180(float degrees, float expected) =>
        Assert.Equal(expected, IngameMenus.SignedAngle(degrees), 3);
}

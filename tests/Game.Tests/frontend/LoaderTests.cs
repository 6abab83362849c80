/*
 * Checks scene changes made through Loading_Manager. LoadAndWait is the usual path: it requests a
 * scene, runs frames until the loader is idle, then checks the active scene and that the loading
 * screen is gone. Other tests cover refused requests, a loader that outlives its scene, loading
 * while time is stopped, and the scene that passes a chosen level on. Store, MainMenu, GameManager
 * and Time hold static state, so values set here can outlast a scene change.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>Every scene change through the one loader, from the front end into races and back.</summary>
public class LoaderTests
{
    private static bool Settled(Loading_Manager loader) => !loader.isLoading;

    /// <summary>
    /// Needs an idle loader, since a request made during a load is refused and the first assert
    /// would fail. The race flag goes straight to Load_Level; with true the race is started once
    /// the level is in. A loader without a Loading_Screen passes both screen checks. The load has
    /// five seconds to settle.
    /// </summary>
    private static void LoadAndWait(GameSandbox sandbox, int index, bool race)
    {
        var loader = Loading_Manager.instance;
        Assert.True(loader.Load_Level(index, 0f, race, false));
        Assert.True(loader.Loading_Screen is null || loader.Loading_Screen.activeSelf);
        Assert.True(sandbox.Host.RunUntil(() => Settled(loader), 5f));
        Assert.Equal(index, SceneManager.GetActiveScene().buildIndex);
        Assert.True(loader.Loading_Screen is null || !loader.Loading_Screen.activeSelf);
    }

    [Fact]
    public void FrontEnd_Race_Restart_Next_FrontEnd_AllThroughTheLoader_RacesCountDownAndRun()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var loader = Loading_Manager.Existing!;
        Assert.NotNull(loader.Loading_Screen);

        LoadAndWait(sandbox, 1, race: true);
        AssertRaceRuns(sandbox);

        // The same index again is a restart, and must load the scene anew although it is already
        // active.
        LoadAndWait(sandbox, 1, race: true);
        AssertRaceRuns(sandbox);

        LoadAndWait(sandbox, 2, race: true);
        AssertRaceRuns(sandbox);

        LoadAndWait(sandbox, 0, race: false);
        // Scene 0 brings a loader of its own when it loads again. The first one must stay, and it
        // must be the only one left.
        Assert.Same(loader, Loading_Manager.Existing);
        Assert.Single(Engine.Objects.SceneObject.FindObjectsOfType<Loading_Manager>());
    }

    /// <summary>
    /// Six seconds are enough for the countdown to fall to 1 or below. The start position is read
    /// only then, so movement is measured from the moment the car may drive. Two seconds of W must
    /// take it more than 3 units away in a straight line. The key is released so that the next race
    /// does not begin with it held.
    /// </summary>
    private static void AssertRaceRuns(GameSandbox sandbox)
    {
        Assert.True(GameManager.isStarted);
        sandbox.Host.RunSeconds(6f);
        Assert.True(GameManager.count <= 1f, $"count {GameManager.count}");
        var player = PlayerCar.player!;
        var start = player.transform.position;
        sandbox.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.W, true);
        sandbox.Host.RunSeconds(2f);
        sandbox.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.W, false);
        Assert.True(System.Numerics.Vector3.Distance(start, player.transform.position) > 3f);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(-1)]
    public void BadIndex_NoLoadingScreen_LogsAndStays(int index)
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        // Even a builder registered under an undefined index is never loaded.
        SceneManager.Register(32, "Stray", _ => { });
        // Capturing starts after the scene is up, so the errors counted belong to the refused
        // request.
        using var log = Log.Capture();
        var loader = Loading_Manager.Existing!;
        Assert.False(loader.Load_Level(index, 0f, true, false));
        Assert.False(loader.Loading_Screen!.activeSelf);
        Assert.False(loader.isLoading);
        Assert.NotEmpty(log.Errors);
        // A second of frames shows that the refused load was not merely put off.
        sandbox.Host.RunSeconds(1f);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// While a load runs, a request is refused for the same level and for another one alike.
    /// Refused requests are dropped, not queued: the count stays at 1 and level 1 is the active
    /// scene.
    /// </summary>
    [Fact]
    public void TwoRequestsAtOnce_TheFirstLoads_TheSecondIsIgnored_ThenALaterRepeatLoadsAgain()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var loader = Loading_Manager.Existing!;
        int loads = 0;
        // Subscribed after the front end is up, so its own load is not counted.
        SceneManager.sceneLoaded += _ => loads++;
        Assert.True(loader.Load_Level(1, 0f, true, false));
        Assert.False(loader.Load_Level(1, 0f, true, false));
        Assert.False(loader.Load_Level(2, 0f, true, false));
        Assert.True(sandbox.Host.RunUntil(() => !loader.isLoading, 5f));
        Assert.Equal(1, loads);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        // A restart within a few seconds is a real request, not a double press.
        Assert.True(loader.Load_Level(1, 0f, true, false));
        Assert.True(sandbox.Host.RunUntil(() => !loader.isLoading, 5f));
        Assert.Equal(2, loads);
    }

    /// <summary>
    /// PlayReady and SelectedLevel carry a choice from one scene to the next. The extra loader that
    /// comes with scene 0 must leave without resetting them, so both get values other than their
    /// defaults before the reload.
    /// </summary>
    [Fact]
    public void SecondLoader_FromTheFrontEndLoadedAgain_GoesWithoutTouchingTheHandOver()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var first = Loading_Manager.Existing!;
        Store.PlayReady = true;
        MainMenu.SelectedLevel = 4;
        LoadAndWait(sandbox, 0, race: false);
        sandbox.Host.Step();
        Assert.Same(first, Loading_Manager.Existing);
        Assert.Single(Engine.Objects.SceneObject.FindObjectsOfType<Loading_Manager>());
        Assert.True(Store.PlayReady);
        Assert.Equal(4, MainMenu.SelectedLevel);
        // Both are static and are put back so that later tests do not find a choice waiting.
        Store.PlayReady = false;
        MainMenu.SelectedLevel = 0;
    }

    /// <summary>
    /// At time scale 0 scaled time stands still, so any wait in the loader based on it would never
    /// end and LoadAndWait would run out of its five seconds.
    /// </summary>
    [Fact]
    public void Loading_RunsOnUnscaledTime_FromAPausedGame()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        Time.timeScale = 0f;
        LoadAndWait(sandbox, 1, race: true);
        Time.timeScale = 1f;
    }

    [Fact]
    public void BeginGame_WithNoRaceController_LeavesTheStartFlagAlone()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        // The flag is static and may still be set from an earlier race, so it is cleared before
        // the call.
        GameManager.isStarted = false;
        Loading_Manager.StartRace();
        Assert.False(GameManager.isStarted);
    }

    /// <summary>
    /// The fill runs from 0 to 1 and is shown as a percentage, so 0.01 gives "1 %". At zero the
    /// digits are left out, but the space and the percent sign stay.
    /// </summary>
    [Theory]
    [InlineData(0f, " %")]
    [InlineData(0.01f, "1 %")]
    [InlineData(0.9f, "90 %")]
    [InlineData(1f, "100 %")]
    public void ProgressText_WholePercent_NoNumberAtZero(float fill, string expected)
    {
        Assert.Equal(expected, LoadProgressText.Format(fill));
    }

    [Fact]
    public void LoadingScene_HandsTheChosenLevelToTheLoader_AsARace()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        GameManager.levelnum = 2;
        LoadAndWait(sandbox, 0, race: false);
        // Loaded directly, not through the loader: the loading scene itself asks the loader for
        // GameManager.levelnum.
        SceneManager.LoadScene(SceneRoles.LoadingName);
        var loader = Loading_Manager.Existing!;
        // Both conditions are needed. The loader is also idle before the loading scene has made
        // its request, so isLoading alone could end the wait too early.
        Assert.True(sandbox.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2 && !loader.isLoading, 10f));
        Assert.True(GameManager.isStarted);
    }
}

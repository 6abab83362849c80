/*
 * Plays seven reward flows end to end: Open brings up a flow's screen and returns its button, a
 * click starts the break, and the test reports the end by hand through TestBreakProvider. Paid is
 * read after Open and again after the report, while Expected and AssertShown say what the second
 * reading and the screen must be. Much of the game is reached through static managers and
 * settings, so a new GameSandbox and provider are set up for each case. Open has to run first in a
 * test, since the checks read the scene it loads.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Content;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Race.Finish;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services.Breaks;

/// <summary>
/// Every reward a break pays, through its own button on its own screen with a test provider: paid once when
/// watched to the end (also when the end is reported twice), saved, and on screen; nothing when closed early.
/// </summary>
public sealed class RewardFlowTests : IDisposable
{
    /// <summary>
    /// Flows feeds each value to both theories that use it, so a new value is tested at once. The
    /// switches have default arms: a value without a case of its own counts as coins in Paid, as a
    /// won race in Open and as a pause skip in Expected.
    /// </summary>
    public enum Flow { StoreCoins, StoreNitro, GridSkip, DailyDoubled, FinishDoubled, FinishLost, PauseSkip }

    private sealed class SetClock(DateTime now) : IClock
    {
        public DateTime Now { get; set; } = now;
    }

    private readonly GameSandbox _sandbox = new();
    private readonly TestBreakProvider _provider;

    public RewardFlowTests()
    {
        // The clock is static and fixed here before a scene loads, so the result does not depend
        // on the day the tests run.
        Time.clock = new SetClock(new DateTime(2026, 12, 25, 12, 0, 0));
        // Install also stores the player's consent, so it needs the sandbox, which the field
        // initialiser has already made by now.
        _provider = TestBreakProvider.Install();
    }

    public void Dispose()
    {
        // The scale is static, so a value left by a paused or finished race would carry over into
        // the next test.
        Time.timeScale = 1f;
        _sandbox.Dispose();
    }

    public static TheoryData<Flow> Flows => new(Enum.GetValues<Flow>());

    /// <summary>What a flow pays, as a number the test can read before and after, saved or not.</summary>
    private static int Paid(Flow flow) => flow switch
    {
        Flow.StoreNitro => PlayerKeys.Nitro.Get(),
        Flow.GridSkip => PlayerKeys.World_Place(1, 1).Get(),
        _ => PlayerKeys.Current_Money.Get(),
    };

    /// <summary>Opens the flow's screen and returns its reward button, shown.</summary>
    private Button Open(Flow flow)
    {
        switch (flow)
        {
            case Flow.StoreCoins:
            case Flow.StoreNitro:
            case Flow.GridSkip:
            case Flow.DailyDoubled:
                SceneManager.LoadScene(0);
                _sandbox.Host.RunSeconds(0.5f);
                // Set once the scene has run and before the page opens, so the page starts from a
                // known balance. Other tests count on it: two coin breaks must end at 100 + 25 +
                // 25 = 150.
                PlayerKeys.Current_Money.Set(100);
                string page = flow switch { Flow.GridSkip => FrontEndPanels.Career, Flow.DailyDoubled => FrontEndPanels.DailyReward, _ => FrontEndPanels.Store };
                PanelManager.Inst!.JustOpenPanel(PanelManager.Inst.GetByName(page)!);
                _sandbox.Host.RunSeconds(0.5f);
                break;
            case Flow.PauseSkip:
                Assert.True(RaceStart.LoadRace(1));
                _sandbox.Host.Step(2);
                _sandbox.Host.Press(Key.P);
                _sandbox.Host.RunSeconds(0.3f);
                break;
            default:
                Assert.True(RaceStart.LoadRace(1));
                _sandbox.Host.Step(2);
                var gm = GameManager.gamemanager!;
                // Must be set before the player's Goal, because the finish reward takes in the
                // coins picked up: 150 + 15 = 165.
                gm.coinsCollected = 15;
                // A lost race needs the other cars home first, so they are sent through Goal
                // before the player and the player comes in last.
                if (flow == Flow.FinishLost)
                {
                    foreach (var car in GameManager.cars!)
                    {
                        if (car.IsLocalPlayer) continue;
                        car.lap = 4;
                        gm.Goal(car);
                    }
                }
                // The lap count is set by hand so that Goal accepts the finish without the race
                // being driven.
                PlayerCar.player!.lap = 4;
                gm.Goal(PlayerCar.player);
                // The finish buttons have to be showing for the check below, so this waits out the
                // fade and a little more.
                _sandbox.Host.RunSeconds(GameManager.FinishFadeSeconds + 0.2f);
                break;
        }
        // Both skip flows look for the same name; the scene loaded above decides which button is
        // found.
        string name = flow switch
        {
            Flow.StoreCoins => "FreeCoinsButton",
            Flow.StoreNitro => "FreeNitroButton",
            Flow.GridSkip or Flow.PauseSkip => "SkipLevel",
            Flow.DailyDoubled => "CollectDoubledButton",
            Flow.FinishDoubled => "Button75",
            _ => "Button25",
        };
        var button = SceneObject.Find(name)?.GetComponent<Button>();
        Assert.NotNull(button);
        // The tests call onClick.Invoke directly rather than clicking on the screen, so this check
        // is what proves that a player could see the button.
        Assert.True(button!.gameObject.activeInHierarchy, name + " shows");
        return button;
    }

    /// <summary>What the screen shows of the reward once it is paid.</summary>
    private static void AssertShown(Flow flow, int expected)
    {
        // The number is the state after payment, not the amount paid: a store break from 100 coins
        // must show "125 Coins".
        string text = expected.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (flow)
        {
            case Flow.StoreCoins:
                Assert.Equal(text + " Coins", Store.instance!.T_Money!.text);
                Assert.Equal(Video_Ad_Store.CoinMessage, MessageBox.Instance!.text!.text);
                break;
            case Flow.StoreNitro:
                Assert.Equal("NITRO x" + text, Store.instance!.T_Nitro!.text);
                Assert.Equal(Video_Ad_Store.NitroMessage, MessageBox.Instance!.text!.text);
                break;
            case Flow.GridSkip:
                // Place 1 stored for the first level of world 1 opens the second level, which is
                // index 1 here.
                Assert.True(selectLevels.instance!.levels[1]!.interactable);
                break;
            case Flow.DailyDoubled:
                // This label shows the amount collected rather than the balance, so it is a fixed
                // text and does not use the expected total.
                Assert.Equal("+100 Coins", SceneObject.Find(DailyRewardPanel.ManagerName)!.GetComponent<DailyRewardManager>()!.T_Result!.text);
                break;
            case Flow.PauseSkip:
                // Skipping from the pause menu ends the race, so the finish screen must have taken
                // the place of the pause canvas.
                Assert.True(GameManager.gamemanager!.FinishMenu!.activeSelf);
                Assert.False(UI_Manager.instance!.Canvas_Pause!.activeInHierarchy);
                break;
            default:
                var screen = GameManager.gamemanager!.FinishMenu!.GetComponent<FinalMenuScript>()!;
                Assert.Equal("YOUR COINS  " + text, screen.T_Total!.text);
                Assert.EndsWith("Coins Awarded", screen.T_Reward!.text);
                Assert.False(screen.Button25!.activeSelf || screen.Button75!.activeSelf);
                break;
        }
    }

    /// <summary>
    /// Takes the value read after Open, which for a finished race may already include the win, so
    /// the sums cover the break's share alone. GridSkip stores a place and not a sum, hence a plain
    /// 1. PauseSkip reads RewardWin from the running race, so call this while that scene is loaded.
    /// </summary>
    private static int Expected(Flow flow, int before) => flow switch
    {
        Flow.StoreCoins => before + 25,
        Flow.StoreNitro => before + 1,
        Flow.GridSkip => 1,
        Flow.DailyDoubled => before + 100,
        // Level 1 pays 150 for the win; with the 15 coins picked up, doubling pays 165 more.
        Flow.FinishDoubled => before + 165,
        Flow.FinishLost => before + 25,
        _ => before + GameManager.gamemanager!.RewardWin,
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void WatchedToTheEnd_PaysOnce_EvenWhenTheEndIsReportedTwice_SavedAndShown(Flow flow)
    {
        var button = Open(flow);
        int before = Paid(flow);
        int expected = Expected(flow, before);
        button.onClick.Invoke();
        Assert.Equal(1, _provider.Shown);
        // Showing a break pays nothing yet; the money must wait for the report.
        Assert.Equal(before, Paid(flow));

        // With keep the provider holds on to its callback, so the next End reaches the game a
        // second time with the same delegate.
        _provider.End(BreakEnd.Watched, keep: true);
        _provider.End(BreakEnd.Watched);
        // Checked before a frame runs, so the payment has to happen inside the report itself. The
        // screen gets two frames to catch up before it is checked.
        Assert.Equal(expected, Paid(flow));
        _sandbox.Host.Step(2);
        AssertShown(flow, expected);

        Prefs.Unload();   // what a new process would read
        Assert.Equal(expected, Paid(flow));
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void ClosedEarly_PaysNothing_AndTellsNothing(Flow flow)
    {
        var button = Open(flow);
        int before = Paid(flow);
        // Read after Open because the pause and finish screens may run at another scale; the break
        // must restore this value, not simply 1.
        float scale = Time.timeScale;
        button.onClick.Invoke();
        _provider.End(BreakEnd.Closed);
        // A watched report after the close is a stale one.
        _provider.End(BreakEnd.Watched);
        _sandbox.Host.Step(2);
        Assert.Equal(before, Paid(flow));
        // A message box that does not exist counts as not showing.
        Assert.False(MessageBox.Instance is { isShowing: true });
        Assert.Equal(scale, Time.timeScale);
        Assert.Null(admanager.instance.completeAction);
        Assert.False(admanager.instance.Showing);
    }

    [Theory]
    [InlineData(Flow.StoreCoins)]
    [InlineData(Flow.StoreNitro)]
    public void StoreReward_SparklesOnItsCount_OnceItsMessageCloses(Flow flow)
    {
        var button = Open(flow);
        button.onClick.Invoke();
        _provider.End(BreakEnd.Watched);
        _sandbox.Host.Step(2);
        var spark = KartRace.Game.Frontend.Widgets.ScreenSpark.instance!;
        Assert.False(spark.Playing, "not under the message");

        // The spark waits for the message to close, so the box is dismissed through its own button
        // and given two frames.
        MessageBox.Instance!.PressButton1();
        _sandbox.Host.Step(2);
        var counter = flow == Flow.StoreCoins ? Store.instance!.T_Money! : Store.instance!.T_Nitro!;
        Assert.True(spark.Playing);
        Assert.Equal(counter.rectTransform.screenRect.center, spark.LastScreenPoint);
        _sandbox.Host.RunSeconds(KartRace.Game.Frontend.Widgets.ScreenSpark.Seconds + 0.1f);
        Assert.False(spark.Playing);
    }

    [Fact]
    public void TwoCoinBreaksInARow_Add50_AndShowTheMessageTwice()
    {
        var button = Open(Flow.StoreCoins);
        button.onClick.Invoke();
        _provider.End(BreakEnd.Watched);
        button.onClick.Invoke();
        _provider.End(BreakEnd.Watched);
        Assert.Equal(150, PlayerKeys.Current_Money.Get());
        // The first message is still open when the second arrives, so one is showing and one waits
        // behind it.
        Assert.Equal(1, MessageBox.Instance!.pendingCount);
    }

    [Fact]
    public void NoBreakReady_TellsThePlayer_AndAllowsTheReturnBreakAgain()
    {
        var button = Open(Flow.StoreCoins);
        // Switched off after Open, so the button is already on screen and the click itself has to
        // find that no break is ready.
        _provider.IsReady = false;
        button.onClick.Invoke();
        Assert.Equal(0, _provider.Shown);
        Assert.Equal(admanager.NoBreakText, MessageBox.Instance!.text!.text);
        Assert.True(AppOpen.isAdShown);
        Assert.Null(admanager.instance.completeAction);
        Assert.Equal(100, PlayerKeys.Current_Money.Get());
    }

    [Fact]
    public void FinishReward_IsOfferedOncePerFinish_AndTheCoinsShownIncludeTheWin()
    {
        var button = Open(Flow.FinishDoubled);
        var shown = GameManager.gamemanager!.FinishMenu!.GetComponent<FinalMenuScript>()!.T_Total!;
        // The win is paid after the screen shows: the count follows it.
        Assert.Equal("YOUR COINS  " + PlayerKeys.Current_Money.Get().ToString(System.Globalization.CultureInfo.InvariantCulture), shown.text);
        button.onClick.Invoke();
        _provider.End(BreakEnd.Watched);
        _sandbox.Host.Step(2);
        var screen = GameManager.gamemanager!.FinishMenu!.GetComponent<FinalMenuScript>()!;
        Assert.False(screen.Button75!.activeSelf);
        // The hidden button is not enough: the screen's own reward must be zero too, so a second
        // request has nothing to pay.
        Assert.Equal(0, screen.BreakReward());
    }
}

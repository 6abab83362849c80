/*
 * Plays the desktop's bonus break over the real store page and the pause screen, and checks what
 * it pays and what it puts back. The constructor swaps in a stub showcase, resets the break
 * service and stores consent, so a press on a reward button starts a break at once. OpenStore
 * brings the front end to the store with 100 coins, which makes 125 the paid result and 100 the
 * unpaid one. Each test then ends the break in its own way: by time, by skipping or by a scene
 * change.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Content;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services.Breaks;

/// <summary>The desktop's bonus break on screen: its countdown, its skip, and the scene it leaves as it found it.</summary>
public sealed class BonusBreakTests : IDisposable
{
    /// <summary>A camera and nothing else: the break's own rules without building a level.</summary>
    private sealed class StubShowcase : Showcase
    {
        private Camera? _camera;
        public float Stepped;
        public override string Title => "COMING UP: TEST";
        public override Camera? Camera => _camera;

        public override bool Build()
        {
            var o = new SceneObject("StubShowcaseCamera");
            // Adding the object to Roots hands it to the showcase for removal; a later test checks
            // that it is gone after the break.
            Roots.Add(o);
            _camera = o.AddComponent<Camera>();
            return true;
        }

        public override void Step(float dt) => Stepped += dt;
    }

    private readonly GameSandbox _sandbox = new();

    public BonusBreakTests()
    {
        // The factory is static, so Dispose has to put the level showcase back for later tests.
        BonusBreakProvider.Showcases = () => new StubShowcase();
        admanager.Reset();
        // With consent already stored, the button leads straight to the break and not to the
        // question.
        PlayerKeys.BreakConsent.Set(UmpManagerz.Allowed);
    }

    public void Dispose()
    {
        BonusBreakProvider.Showcases = () => LevelShowcase.ForPlayer();
        // A test that stops in the middle of a break would otherwise leave time at 0 for the next
        // one.
        Time.timeScale = 1f;
        _sandbox.Dispose();
    }

    private Button OpenStore()
    {
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        // Set after the scene load and before the store opens, so that the page opens with this
        // balance.
        PlayerKeys.Current_Money.Set(100);
        PanelManager.Inst!.OpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Store)!, false, false);
        _sandbox.Host.RunSeconds(0.5f);
        return SceneObject.Find("FreeCoinsButton")!.GetComponent<Button>()!;
    }

    /// <summary>The break's bands and bar reach both sides of any window, and its texts and skip stay inside it.</summary>
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Break_CoversTheWindowsWidth_AndKeepsItsTextsInside(int width, int height)
    {
        // The size is set before the front end loads, so the whole layout is made for this window.
        _sandbox.Host.ScriptedInput.SetScreenSize(width, height);
        OpenStore().onClick.Invoke();
        _sandbox.Host.Step(2);
        var canvas = SceneObject.Find("BonusBreak")!.transform;
        foreach (var band in new[] { "TopBand", "BottomBand", "BarBack" })
        {
            var r = canvas.Find(band)!.GetComponent<RectTransform>()!.screenRect;
            // Half a pixel is allowed for rounding: at 1024 wide, a right edge of 1023.5 still
            // passes. A band may also reach beyond the window.
            Assert.True(r.x <= 0.5f && r.xMax >= width - 0.5f, $"{band} {r} spans the {width}-pixel window");
        }
        foreach (var name in new[] { "Banner", "Showing", "Reward", "SkipButton", "CountdownBack" })
        {
            var r = canvas.Find(name)!.GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.x >= 0f && r.y >= 0f && r.xMax <= width && r.yMax <= height, $"{name} {r} inside {width}x{height}");
        }
    }

    private static Canvas FrontEndCanvas => SceneObject.Find(FrontEndScene.CanvasName)!.GetComponent<Canvas>()!;
    private static Camera StandCamera => Store.instance!.transform.Find(StorePanel.CameraName)!.GetComponent<Camera>()!;

    [Fact]
    public void WatchedToTheEnd_Pays25_AndLeavesTheStoreAsItWas()
    {
        var button = OpenStore();
        button.onClick.Invoke();
        _sandbox.Host.Step(2);
        var shown = BonusBreak.current!;
        Assert.True(BonusBreak.IsShowing);
        // The game's time stands still, yet the countdown checked below goes on, so it cannot
        // depend on scaled time.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(FrontEndCanvas.enabled);
        Assert.False(StandCamera.enabled);
        Assert.Equal("12", shown.countdownText!.text);
        Assert.Equal("COMING UP: TEST", shown.titleText!.text);
        Assert.Contains(Video_Ad_Store.CoinRewardText, shown.rewardText!.text);

        // About half of the 12 seconds: the clock reads 6 and nothing is paid yet. The next 6.5
        // seconds carry it past the end, and 100 becomes 125.
        _sandbox.Host.RunSeconds(6f);
        Assert.Equal(100, PlayerKeys.Current_Money.Get());
        Assert.Equal("6", shown.countdownText.text);
        _sandbox.Host.RunSeconds(6.5f);

        Assert.False(BonusBreak.IsShowing);
        Assert.Equal(125, PlayerKeys.Current_Money.Get());
        Assert.Equal(1f, Time.timeScale);
        Assert.True(FrontEndCanvas.enabled);
        Assert.True(StandCamera.enabled);
        Assert.Null(SceneObject.Find("StubShowcaseCamera"));
        // Looks for an open panel of that name in the manager's list and expects the same object,
        // so the store was neither closed nor replaced.
        Assert.Same(PanelManager.Inst!.GetByName(FrontEndPanels.Store), PanelManager.Inst.panels.Find(p => p.isOpen && p.name == FrontEndPanels.Store));
        Assert.Equal("125 Coins", Store.instance!.T_Money!.text);
        Assert.Equal(Video_Ad_Store.CoinMessage, MessageBox.Instance!.text!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkippedByItsButtonOrTheBackKey_PaysNothing_AndRestoresTheStore(bool backKey)
    {
        var button = OpenStore();
        button.onClick.Invoke();
        // Three of twelve seconds, well short of the reward.
        _sandbox.Host.RunSeconds(3f);
        if (backKey) _sandbox.Host.Press(Key.Escape);
        else BonusBreak.current!.skipButton!.onClick.Invoke();
        _sandbox.Host.Step(2);

        Assert.False(BonusBreak.IsShowing);
        Assert.Equal(100, PlayerKeys.Current_Money.Get());
        Assert.Equal(1f, Time.timeScale);
        Assert.True(FrontEndCanvas.enabled);
        Assert.True(StandCamera.enabled);
        // The pattern accepts both no message box at all and one that is not showing.
        Assert.False(MessageBox.Instance is { isShowing: true });
        // The back key ended the break, not the store page.
        Assert.True(PanelManager.Inst!.GetByName(FrontEndPanels.Store)!.isOpen);
    }

    [Fact]
    public void FromThePauseScreen_TheRaceStaysPausedAfterASkippedBreak_AndResumesByItsKeys()
    {
        Assert.True(RaceStart.LoadRace(1));
        _sandbox.Host.Step(2);
        _sandbox.Host.Press(Key.P);
        _sandbox.Host.RunSeconds(0.3f);
        // This button on the pause screen starts a break while time is already at 0.
        SceneObject.Find("SkipLevel")!.GetComponent<Button>()!.onClick.Invoke();
        _sandbox.Host.Step(2);
        // The pause key belongs to the break while it shows.
        _sandbox.Host.Press(Key.P);
        Assert.True(BonusBreak.IsShowing);
        BonusBreak.current!.Skip();
        _sandbox.Host.Step(2);

        // The scale to restore is the 0 of the paused race, not 1. The result must also stay
        // unwritten, because a skipped break does not earn the level.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(UI_Manager.instance!.Canvas_Pause!.activeInHierarchy);
        Assert.False(GameManager.gamemanager!.ResultWritten);
        _sandbox.Host.Press(Key.P);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheSceneChangingUnderABreak_EndsItUnpaid()
    {
        var button = OpenStore();
        button.onClick.Invoke();
        _sandbox.Host.Step(2);
        // The break is still running when the scene is replaced under it. The service must let go
        // as well, or it would go on reporting a break as showing.
        SceneManager.LoadScene(0);
        _sandbox.Host.Step(2);
        Assert.False(BonusBreak.IsShowing);
        Assert.False(admanager.instance.Showing);
        Assert.Equal(100, PlayerKeys.Current_Money.Get());
        Assert.Equal(1f, Time.timeScale);
    }
}

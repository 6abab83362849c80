/*
 * Checks the rules around breaks instead of the break's own screen: who may be shown one, which
 * reward buttons appear and when a return to the window triggers one. Most counts come from
 * TestBreakProvider, which records the breaks asked for and stays open until the test calls End.
 * Consent is read from the message box, the settings row and the store's buttons, and again after
 * the preferences are unloaded. Settings and provider are put in place before scene 0 loads,
 * because the services start with the front end. The last test uses the real bonus break to check
 * the time scale.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.UI.Events;
using KartRace.Engine.Platform;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Content;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services.Breaks;

/// <summary>Consent, the "none" provider, and the break when the game comes back to the front.</summary>
public sealed class BreakServiceTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose()
    {
        // The time scale is static, so a test that changes it must not pass it on to the next.
        Time.timeScale = 1f;
        _sandbox.Dispose();
    }

    private void OpenStore()
    {
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        PanelManager.Inst!.OpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Store)!, false, false);
        _sandbox.Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Gives null both for a missing object and for an inactive one, so a hidden button and one
    /// never built count the same.
    /// </summary>
    private static SceneObject? Shown(string name) => SceneObject.Find(name) is { activeInHierarchy: true } o ? o : null;

    private void Focus(bool focused)
    {
        // The step after the report gives the scene's components a frame in which to react to the
        // change.
        Application.ReportFocus(focused);
        _sandbox.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstPress_AsksConsentOnce_SavesTheAnswer_AndOnlyAnAllowedBreakShows(bool allow)
    {
        var provider = TestBreakProvider.Install(consent: false);
        OpenStore();
        Shown("FreeCoinsButton")!.GetComponent<Button>()!.onClick.Invoke();
        // The first press only raises the question; the provider must not have been asked yet.
        Assert.Equal(0, provider.Shown);
        Assert.Equal(UmpManagerz.Question, MessageBox.Instance!.text!.text);
        if (allow) MessageBox.Instance.PressButton1();
        else MessageBox.Instance.PressButton2();
        _sandbox.Host.Step(2);

        Assert.Equal(allow ? UmpManagerz.Allowed : UmpManagerz.Refused, PlayerKeys.BreakConsent.Get());
        // Allowing leads straight on to the break that was asked for, without a second press.
        // Refusing shows none and also takes the reward buttons away.
        Assert.Equal(allow ? 1 : 0, provider.Shown);
        Assert.Equal(allow, Shown("FreeCoinsButton") is not null);
        Assert.Equal(allow, Shown("FreeNitroButton") is not null);
        // After unloading, the answer has to come from what was saved, not from memory.
        Engine.Storage.Prefs.Unload();
        Assert.Equal(allow ? UmpManagerz.Allowed : UmpManagerz.Refused, PlayerKeys.BreakConsent.Get());
    }

    /// <summary>
    /// The settings row shows the stored consent and an arrow on it changes the consent either way, saved at once;
    /// the store's reward buttons follow without a restart (a refusal turned back on shows them again).
    /// </summary>
    [Theory]
    // stored consent, arrow on the row (None: just look), consent after, the row shows, reward buttons show
    [InlineData(UmpManagerz.NotAsked, Key.None, UmpManagerz.NotAsked, "ASK FIRST", true)]
    [InlineData(UmpManagerz.Allowed, Key.None, UmpManagerz.Allowed, "ON", true)]
    [InlineData(UmpManagerz.Refused, Key.None, UmpManagerz.Refused, "OFF", false)]
    [InlineData(UmpManagerz.Refused, Key.Left, UmpManagerz.Allowed, "ON", true)]
    [InlineData(UmpManagerz.Refused, Key.Right, UmpManagerz.NotAsked, "ASK FIRST", true)]
    [InlineData(UmpManagerz.Allowed, Key.Right, UmpManagerz.Refused, "OFF", false)]
    [InlineData(UmpManagerz.NotAsked, Key.Right, UmpManagerz.Allowed, "ON", true)]
    [InlineData(UmpManagerz.NotAsked, Key.Left, UmpManagerz.Refused, "OFF", false)]
    public void SettingsRow_ShowsAndChangesTheConsent_AndTheRewardButtonsFollow(int stored, Key press, int after, string row, bool buttons)
    {
        TestBreakProvider.Install(consent: false);
        // Stored before the scene loads, so that the row is built from this value.
        PlayerKeys.BreakConsent.Set(stored);
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        PanelManager.Inst!.JustOpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Settings)!);
        _sandbox.Host.RunSeconds(0.6f);
        var stepper = Shown("Bonus breaks")!.GetComponent<Stepper>()!;
        // The choices form a ring. Right goes from ask first to on, to off and back to ask first;
        // Left goes the other way, so from "OFF" it reaches "ON".
        if (press != Key.None)
        {
            // Arrow keys act on the selected control, so the row has to be selected first.
            EventSystem.current!.SetSelectedGameObject(stepper.gameObject);
            _sandbox.Host.Press(press);
        }
        Assert.Equal(row, stepper.options[stepper.index]);
        Assert.Equal(after, UmpManagerz.State);

        // The store is opened in the same running scene, so its buttons must follow the change
        // without a reload.
        PanelManager.Inst.JustOpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Store)!);
        _sandbox.Host.RunSeconds(0.5f);
        Assert.Equal(buttons, Shown("FreeCoinsButton") is not null);
        Assert.Equal(buttons, Shown("FreeNitroButton") is not null);
        Engine.Storage.Prefs.Unload();
        Assert.Equal(after, PlayerKeys.BreakConsent.Get());
    }

    /// <summary>An answer to the consent question in the store shows on the settings row already built.</summary>
    [Fact]
    public void SettingsRow_FollowsTheAnswerGivenInTheStore()
    {
        TestBreakProvider.Install(consent: false);
        OpenStore();
        Shown("FreeCoinsButton")!.GetComponent<Button>()!.onClick.Invoke();
        // The settings row was built with the scene, before this answer, so it has to pick up the
        // refusal when its page opens.
        MessageBox.Instance!.PressButton2();
        _sandbox.Host.Step(2);
        PanelManager.Inst!.JustOpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Settings)!);
        _sandbox.Host.RunSeconds(0.6f);
        var stepper = Shown("Bonus breaks")!.GetComponent<Stepper>()!;
        Assert.Equal("OFF", stepper.options[stepper.index]);
    }

    [Fact]
    public void NoneProvider_HidesEveryRewardButton()
    {
        ServiceSettings.RewardedBreakProvider = ServiceSettings.NoBreakProvider;
        // The reset comes after the setting, so that the service starts again with the provider
        // just chosen.
        admanager.Reset();
        // A fixed date keeps the daily reward page from depending on the day the test runs.
        Time.clock = new FixedClock(new DateTime(2026, 12, 25, 12, 0, 0));
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        // Each page is opened in turn, so a button that appears only once its page opens is caught
        // as well.
        foreach (var page in new[] { FrontEndPanels.Store, FrontEndPanels.Career, FrontEndPanels.DailyReward })
        {
            PanelManager.Inst!.JustOpenPanel(PanelManager.Inst.GetByName(page)!);
            _sandbox.Host.RunSeconds(0.5f);
        }
        foreach (var name in new[] { "FreeCoinsButton", "FreeNitroButton", "SkipLevel", "CollectDoubledButton" }) Assert.Null(Shown(name));
        Assert.False(admanager.RewardsOffered);
    }

    [Fact]
    public void ServiceStart_WithTheFrontEnd_ClearsTheStoresFirstVisitFlag()
    {
        // The flag must end as a stored 0, not as a missing key, hence the check that it exists
        // beside the one on its value.
        PlayerKeys.FirstTimeShop.Set(1);
        admanager.Reset();
        SceneManager.LoadScene(0);
        _sandbox.Host.Step(2);
        Assert.True(PlayerKeys.FirstTimeShop.Exists);
        Assert.Equal(0, PlayerKeys.FirstTimeShop.Get());
    }

    private sealed class FixedClock(DateTime now) : IClock
    {
        public DateTime Now => now;
    }

    [Fact]
    public void AppOpen_IsOffByDefault_OnTheDesktop()
    {
        SceneManager.LoadScene(0);
        _sandbox.Host.Step(2);
        Assert.False(ServiceSettings.AppOpenBreaks);
        Assert.Null(AppOpen.instance);
        Assert.True(Application.runInBackground);
    }

    [Fact]
    public void AppOpen_ShowsOnReturn_NotOnTheFirst_NotRightAfterARewardedBreak_NeverInARace()
    {
        var provider = TestBreakProvider.Install();
        // Has to be on before the load: AppOpen is created with the front end and has no instance
        // when the setting is off.
        ServiceSettings.AppOpenBreaks = true;
        SceneManager.LoadScene(0);
        _sandbox.Host.Step(2);
        Assert.NotNull(AppOpen.instance);

        Focus(false);
        Focus(true);    // the first return is the start itself
        Assert.Equal(0, provider.Shown);
        Focus(false);
        Focus(true);
        Assert.Equal(1, provider.Shown);
        Assert.Equal(BreakKind.AppOpen, provider.LastKind);
        // The test provider does not finish by itself, so the test ends each break before going
        // on.
        provider.End(BreakEnd.Watched);

        // Right after a rewarded break: not for a few seconds.
        admanager.instance.ShowRewardedVideAdGeneric(() => { });
        provider.End(BreakEnd.Watched);
        Focus(false);
        Focus(true);
        // The second break is the rewarded one itself. Leaving and returning directly after it
        // adds nothing.
        Assert.Equal(2, provider.Shown);
        // Half a second beyond the pause, so the next return counts again and brings the total to
        // 3.
        _sandbox.Host.RunSeconds(admanager.AppOpenPause + 0.5f);
        Focus(false);
        Focus(true);
        Assert.Equal(3, provider.Shown);
        provider.End(BreakEnd.Closed);

        Assert.True(RaceStart.LoadRace(1));
        _sandbox.Host.Step(2);
        Assert.False(Application.runInBackground);
        Focus(false);
        Focus(true);
        // Still 3 after a full leave and return: inside a race none is shown.
        Assert.Equal(3, provider.Shown);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void AppOpenBonusBreak_PutsBackTheTimeScaleItFound(float scale)
    {
        PlayerKeys.BreakConsent.Set(UmpManagerz.Allowed);
        BonusBreakProvider.Showcases = () => new NothingShowcase();
        try
        {
            ServiceSettings.AppOpenBreaks = true;
            SceneManager.LoadScene(0);
            _sandbox.Host.Step(2);
            // Set after the load, so this is the scale the break finds. With 0.5 a break that
            // simply restored 1 would fail, and with 0 one that always started time again would.
            Time.timeScale = scale;
            Assert.True(AppOpen.instance!.Show());
            _sandbox.Host.Step(2);
            Assert.Equal(0f, Time.timeScale);
            // An app-open break pays nothing, so its reward line stays empty.
            Assert.Equal("", BonusBreak.current!.rewardText!.text);
            BonusBreak.current.Skip();
            // Checked with no step in between: Skip itself has to restore the scale before it
            // returns.
            Assert.Equal(scale, Time.timeScale);
            Assert.False(AppOpen.instance.Showing);
        }
        finally
        {
            // The factory is static, so it is put back even when an assertion fails.
            BonusBreakProvider.Showcases = () => LevelShowcase.ForPlayer();
        }
    }

    /// <summary>
    /// The barest showcase: it builds successfully but offers no camera, so the break has to run
    /// without one.
    /// </summary>
    private sealed class NothingShowcase : Showcase
    {
        public override string Title => "";
        public override Engine.Rendering.Camera? Camera => null;
        public override bool Build() => true;
        public override void Step(float dt) { }
    }
}

/*
 * Drives UI panels through a headless host and checks which of them are open, active or visible
 * after the manager opens, closes or steps back. Tests normally build a Fixture, which owns the
 * host, one manager and a canvas, and then add panels to it by name. Opening or closing usually
 * starts a short fade, so the tests run the host for longer than a clip before they read the
 * settled state. Disposing the fixture disposes its host.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Animation;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Tests.Frontend;

/// <summary>Panels, their clips and the history on a small canvas of named panels.</summary>
public class RacingUI_PanelTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host is up before the manager
        /// and the canvas are created.
        /// </summary>
        public readonly HeadlessHost Host = new(clearRegistrations: true);
        public readonly PanelManager Manager;
        private readonly Transform _root;

        public Fixture()
        {
            Manager = new SceneObject("PanelManager").AddComponent<PanelManager>();
            _root = UIFactory.CreateCanvas("Canvas").transform;
        }

        public UiPanel Panel(string name, Action<UiPanel>? setUp = null, float clipSeconds = 0.2f)
        {
            // Built as a template is, so the set-up is in place when the panel wakes.
            var go = Templates.Build(() =>
            {
                var rect = UIFactory.CreateRect(_root, name);
                var animator = rect.gameObject.AddComponent<UiPanelAnimator>();
                animator.onOpenClip = new UIClip("Open").Fade(0f, 1f, clipSeconds);
                animator.onCloseClip = new UIClip("Close").Fade(1f, 0f, clipSeconds);
                var panel = rect.gameObject.AddComponent<UiPanel>();
                // Runs last, once the animator, its clips and the panel exist, so a test can
                // change any of them.
                setUp?.Invoke(panel);
                return rect.gameObject;
            });
            return go.GetComponent<UiPanel>()!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void OpenA_ThenB_Back_ReopensA_AndClosesB()
    {
        using var f = new Fixture();
        var a = f.Panel("A");
        var b = f.Panel("B");
        f.Manager.JustOpenPanel(a);
        f.Manager.JustOpenPanel(b);
        // Half a second outlasts both 0.2 s clips, even played one after the other.
        f.Host.RunSeconds(0.5f);
        Assert.False(a.isOpen);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.isOpen);

        Assert.True(f.Manager.Back());
        f.Host.RunSeconds(0.5f);
        Assert.True(a.isOpen);
        Assert.False(b.gameObject.activeSelf);
        // One entry is left: going back took B's step off and did not record A's reopening as a
        // new one.
        Assert.Single(f.Manager.history);
    }

    [Fact]
    public void Back_WithEmptyHistory_DoesNothing()
    {
        using var f = new Fixture();
        var a = f.Panel("A");
        // Opened with fromHistory set, the panel leaves the manager at its root, so Back has
        // nowhere to go and returns false.
        f.Manager.OpenPanel(a, false, fromHistory: true);
        Assert.True(f.Manager.AtRoot);
        Assert.False(f.Manager.Back());
        f.Host.Step();
        Assert.True(a.isOpen);
    }

    /// <summary>
    /// One additive panel of the pair is enough to keep the first open, whichever of the two it is.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Opening_ClosesOtherPanels_UnlessEitherIsAdditive(bool firstAdditive, bool secondAdditive, bool firstStaysOpen)
    {
        using var f = new Fixture();
        var a = f.Panel("A", p => p.openAdditive = firstAdditive);
        var b = f.Panel("B", p => p.openAdditive = secondAdditive);
        f.Manager.JustOpenPanel(a);
        f.Manager.JustOpenPanel(b);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(firstStaysOpen, a.isOpen);
        Assert.True(b.isOpen);
    }

    [Fact]
    public void OpenOthersOnClose_ReopensExactlyThePanelsOpenBefore()
    {
        using var f = new Fixture();
        var a = f.Panel("A", p => p.openAdditive = true);
        var b = f.Panel("B", p => p.openAdditive = true);
        // C is never opened, so it shows that closing the popup brings back what was open before
        // and not simply every panel.
        var c = f.Panel("C");
        var popup = f.Panel("Popup", p => p.openOthersOnClose = true);
        f.Manager.JustOpenPanel(a);
        f.Manager.JustOpenPanel(b);
        f.Manager.JustOpenPanel(popup);
        f.Host.RunSeconds(0.5f);
        // A and B are additive, which would otherwise keep them open; a popup with
        // openOthersOnClose closes them all the same.
        Assert.False(a.isOpen || b.isOpen);

        popup.Close();
        f.Host.RunSeconds(0.5f);
        Assert.True(a.isOpen && b.isOpen);
        Assert.False(c.isOpen);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void HideOnClose_StaysActive_RaisesItsCloseEvent_PlaysNoClip()
    {
        using var f = new Fixture();
        var a = f.Panel("A", p => p.hideOnClose = true);
        int closed = 0;
        a.OnCloseEvent.AddListener(_ => closed++);
        f.Manager.JustOpenPanel(a);
        f.Host.RunSeconds(0.5f);
        a.Close();
        // Checked straight after Close with no step of the host between, so the hiding has to be
        // immediate.
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal(1, closed);
        Assert.Equal(0f, a.canvasGroup!.alpha);
        Assert.False(a.canvasGroup.interactable);
        Assert.False(a.isAnyAnimatorPlaying);
    }

    [Fact]
    public void PanelsOpenCloseAndWait_OnUnscaledTime_InAPausedGame()
    {
        using var f = new Fixture();
        var a = f.Panel("A");
        // Stops scaled time only; RunSeconds still moves unscaled time, which the clips and the
        // close delay count.
        Time.timeScale = 0f;
        f.Manager.JustOpenPanel(a);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(1f, a.canvasGroup!.alpha);

        // The fade starts after a 2 s wait: at 1.5 s the panel is still fully opaque, and at 2.5 s
        // the wait and the 0.2 s clip are both over.
        a.Close(2f);
        f.Host.RunSeconds(1.5f);
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal(1f, a.canvasGroup.alpha);
        f.Host.RunSeconds(1f);
        Assert.False(a.gameObject.activeSelf);
        Time.timeScale = 1f;
    }

    [Fact]
    public void DuplicatePanelNames_AreLogged_AndLookupFindsTheFirst()
    {
        using var f = new Fixture();
        using var log = Log.Capture();
        var first = f.Panel("Same");
        f.Panel("Same");
        Assert.Contains("Duplicate panel name: Same", log.Texts);
        Assert.Same(first, f.Manager.GetByName("Same"));
    }

    [Fact]
    public void Inst_WithNoManagerInTheScene_LogsAndIsNull()
    {
        // A bare host is used because the Fixture would create a manager.
        using var host = new HeadlessHost(clearRegistrations: true);
        using var log = Log.Capture();
        Assert.Null(PanelManager.Inst);
        Assert.Contains(PanelManager.MissingLog, log.Errors);
    }
}

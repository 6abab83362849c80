/*
 * Checks three small start-up pieces: menu entries that depend on the game mode, the first-start
 * tutorial and the version label. xUnit builds the class anew for each test, so each gets its own
 * sandbox, and Dispose also resets the static game mode. Objects are put together inactive or
 * through Templates.Build where a component must find its fields set when it wakes.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

public sealed class StartUpComponentsTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose()
    {
        Store.gameMode = Store.GameMode.None;
        _sandbox.Dispose();
    }

    [Fact]
    public void ShowInGameMode_EachTimeItsPanelOpens_ShowsOnlyTheChosenModesEntries()
    {
        new SceneObject("PanelManager").AddComponent<PanelManager>();
        ShowInGameMode career = null!, trial = null!;
        var panelObject = Templates.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            var rect = UIFactory.CreateRect(canvas, "Menu");
            rect.gameObject.AddComponent<UiPanel>();
            career = UIFactory.CreateRect(rect, "CareerEntry").gameObject.AddComponent<ShowInGameMode>();
            career.gameMode = Store.GameMode.Career;
            trial = UIFactory.CreateRect(rect, "TrialEntry").gameObject.AddComponent<ShowInGameMode>();
            trial.gameMode = Store.GameMode.TimeTrial;
            return canvas.gameObject;
        });
        // The panel may be inactive until it is opened, so the search has to include inactive
        // objects.
        var panel = panelObject.GetComponentInChildren<UiPanel>(includeInactive: true)!;
        Store.gameMode = Store.GameMode.Career;
        PanelManager.Inst!.JustOpenPanel(panel);
        _sandbox.Host.Step(2);
        Assert.True(career.gameObject.activeSelf);
        Assert.False(trial.gameObject.activeSelf);

        // Closed first, so that the next call is a real opening and the entries are chosen again.
        panel.CloseImmediate();
        Store.gameMode = Store.GameMode.TimeTrial;
        PanelManager.Inst.JustOpenPanel(panel);
        // No step is run after this second opening: the entries must already have changed when
        // JustOpenPanel returns.
        Assert.False(career.gameObject.activeSelf);
        Assert.True(trial.gameObject.activeSelf);
    }

    [Fact]
    public void Tutorial_RunsOnTheFirstStartOnly_PageByPage()
    {
        var pages = new[] { new SceneObject("Page1"), new SceneObject("Page2") };
        var tutorial = new SceneObject("Tutorial");
        // Kept inactive until its screens are assigned, so the manager wakes with its pages in
        // place.
        tutorial.SetActive(false);
        var manager = tutorial.AddComponent<TutorialManager>();
        manager.screens = pages;
        tutorial.SetActive(true);
        _sandbox.Host.Step();
        Assert.True(pages[0].activeSelf);
        Assert.False(pages[1].activeSelf);
        // The key is already 0 while the first page shows, so the tutorial counts as seen from its
        // start and not from its last page.
        Assert.Equal(0, PlayerKeys.tutorial.Get());
        manager.NextStep();
        Assert.True(pages[1].activeSelf);
        // A step past the last page hides the whole tutorial object.
        manager.NextStep();
        Assert.False(tutorial.activeSelf);

        var again = new SceneObject("Tutorial again");
        again.AddComponent<TutorialManager>().screens = pages;
        _sandbox.Host.Step();
        Assert.False(again.activeSelf);
    }

    /// <summary>
    /// A code of 0 is left off the label, and a null version leaves just the "v".
    /// </summary>
    [Theory]
    [InlineData("1.2.0", 0, "v1.2.0")]
    [InlineData("1.2.0", 37, "v1.2.0.37")]
    [InlineData(null, 0, "v")]
    public void VersionLabel(string? version, int code, string expected) => Assert.Equal(expected, SetTextVersionCode.Label(version, code));
}

using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI.Events;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Tests.Services.Breaks;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>
/// Arrow keys on the front-end pages as a new player meets them (the bonus-break offers showing): each press
/// lands where the player looks, or stays put when nothing lies that way.
/// </summary>
public sealed class FrontEndNavigationTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public FrontEndNavigationTests() => TestBreakProvider.Install();

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    // The main column goes down into the start of the row below, and the row comes back up to the column's foot.
    [InlineData(FrontEndPanels.Main, "DailyRewardButton", Key.Down, "SettingsButton")]
    [InlineData(FrontEndPanels.Main, "SettingsButton", Key.Up, "DailyRewardButton")]
    [InlineData(FrontEndPanels.Main, "QuitButton", Key.Up, "DailyRewardButton")]
    [InlineData(FrontEndPanels.Main, "ControlsButton", Key.Right, "LeaderboardButton")]
    // Nothing beside the main column: a sideways press stays.
    [InlineData(FrontEndPanels.Main, "Career", Key.Left, "Career")]
    [InlineData(FrontEndPanels.Main, "StoreButton", Key.Right, "StoreButton")]
    // The career's bottom row goes along the row, past the offer above it.
    [InlineData(FrontEndPanels.Career, "DirectPlay", Key.Right, "BackButton")]
    // The row's first button: nothing lies left of it in the row, and the world arrow up there is not meant.
    [InlineData(FrontEndPanels.Career, "DirectPlay", Key.Left, "DirectPlay")]
    [InlineData(FrontEndPanels.Career, "BackButton", Key.Left, "DirectPlay")]
    [InlineData(FrontEndPanels.Career, "BackButton", Key.Right, "Difficulty")]
    [InlineData(FrontEndPanels.Career, "DirectPlay", Key.Up, "SkipLevel")]
    [InlineData(FrontEndPanels.Career, "Level1", Key.Down, "DirectPlay")]
    [InlineData(FrontEndPanels.Career, "Level1", Key.Up, "Level1")]
    // Up from the skip offer is the level it would pass.
    [InlineData(FrontEndPanels.Career, "SkipLevel", Key.Up, "Level1")]
    // The store's cards go over the stand to the column; back goes to the column's nearest button.
    [InlineData(FrontEndPanels.Store, "KartNext", Key.Right, "NitroButton")]
    [InlineData(FrontEndPanels.Store, "BackButton", Key.Right, "FreeNitroButton")]
    [InlineData(FrontEndPanels.Store, "FreeNitroButton", Key.Down, "BackButton")]
    [InlineData(FrontEndPanels.Store, "RiderAction", Key.Down, "BackButton")]
    // The online page is one column.
    [InlineData(FrontEndPanels.Online, "NameField", Key.Left, "NameField")]
    [InlineData(FrontEndPanels.Online, "RaceOnlineButton", Key.Up, "SaveNameButton")]
    [InlineData(FrontEndPanels.Online, "RaceOnlineButton", Key.Right, "RaceOnlineButton")]
    [InlineData(FrontEndPanels.Leaderboard, "PostBestButton", Key.Right, "PostBestButton")]
    [InlineData(FrontEndPanels.Settings, "Time-trial ghost", Key.Down, "BackButton")]
    public void Arrow_FromAWidget_LandsWhereThePlayerLooks(string page, string from, Key key, string expected)
    {
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        var panel = PanelManager.Inst!.GetByName(page)!;
        if (!panel.isOpen) PanelManager.Inst.JustOpenPanel(panel);
        _sandbox.Host.RunSeconds(0.6f);
        var start = panel.transform.FindDeep(from);
        Assert.NotNull(start);
        EventSystem.current!.SetSelectedGameObject(start!.gameObject);
        _sandbox.Host.Press(key);
        Assert.Equal(expected, EventSystem.current.currentSelectedGameObject?.name);
    }

    /// <summary>Escape leaves a page from whichever widget the keys are on, an input field and a stepper included.</summary>
    [Theory]
    [InlineData(FrontEndPanels.Online, "NameField")]
    [InlineData(FrontEndPanels.Online, "SaveNameButton")]
    [InlineData(FrontEndPanels.Career, "Difficulty")]
    [InlineData(FrontEndPanels.Settings, "Music volume")]
    [InlineData(FrontEndPanels.Settings, "Window")]
    [InlineData(FrontEndPanels.Store, "FreeCoinsButton")]
    public void Escape_OnAnyWidget_GoesBackToTheMainPanel(string page, string on)
    {
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        var panel = PanelManager.Inst!.GetByName(page)!;
        PanelManager.Inst.JustOpenPanel(panel);
        _sandbox.Host.RunSeconds(0.6f);
        EventSystem.current!.SetSelectedGameObject(panel.transform.FindDeep(on)!.gameObject);
        _sandbox.Host.Press(Key.Escape);
        _sandbox.Host.RunSeconds(0.5f);
        Assert.True(PanelManager.Inst.GetByName(FrontEndPanels.Main)!.isOpen);
        Assert.False(panel.isOpen);
    }
}

internal static class TransformSearch
{
    /// <summary>The first object of that name below, at any depth.</summary>
    public static Transform? FindDeep(this Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name == name) return child;
            if (child.FindDeep(name) is { } found) return found;
        }
        return null;
    }
}

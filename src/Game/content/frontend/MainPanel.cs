using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The main panel "GameMode" (the mode choice, settings, controls, quit) and the panels its entries open until
/// their own screens are registered: each says honestly that it is coming.
/// </summary>
public static class MainPanel
{
    public const string QuitLabel = "QUIT", DailyRewardButtonName = "DailyRewardButton";

    private static readonly Vector2 ModeSize = new(620f, 96f), RowSize = new(340f, 86f);

    public static void Register()
    {
        FrontEndPanels.Register(FrontEndPanels.Main, Build);
        CareerScreen.Register();
        StorePanel.Register();
        DailyRewardPanel.Register();
        FrontEndPanels.Register(FrontEndPanels.Online, OnlineEntryPanel.Build);
        FrontEndPanels.Register(FrontEndPanels.Settings, SettingsPanel.Build);
        FrontEndPanels.Register(FrontEndPanels.Controls, ControlsPanel);
        LeaderboardPanel.Register();
    }

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Main);
        var t = panel.transform;
        MenuUI.Label(t, "Title", "KART RACE", 120f, new Vector2(0f, 400f), new Vector2(1400f, 160f), MenuUI.Title, bold: true);
        MenuUI.Label(t, "Subtitle", "WORLD TOUR RACE", 36f, new Vector2(0f, 310f), new Vector2(1000f, 50f), MenuUI.Muted, bold: true);

        var career = Mode(t, "Career", "CAREER", 200f, () => Open(FrontEndPanels.Career, Store.GameMode.Career));
        var timeTrial = Mode(t, "TimeTrial", "TIME TRIAL", 88f, StartTimeTrial);
        var online = Mode(t, "Online", "ONLINE", -24f, () => Open(FrontEndPanels.Online, Store.GameMode.Multiplayer));
        var store = Mode(t, "StoreButton", "STORE", -136f, () => Open(FrontEndPanels.Store, Store.gameMode));
        var daily = Mode(t, DailyRewardButtonName, "DAILY REWARD", -248f, () => Open(FrontEndPanels.DailyReward, Store.gameMode));

        var row = new[]
        {
            MenuUI.MakeButton(t, "SettingsButton", "SETTINGS", new Vector2(-555f, -400f), RowSize, () => Open(FrontEndPanels.Settings, Store.gameMode), MenuUI.QuietButton),
            MenuUI.MakeButton(t, "ControlsButton", "CONTROLS", new Vector2(-185f, -400f), RowSize, () => Open(FrontEndPanels.Controls, Store.gameMode), MenuUI.QuietButton),
            MenuUI.MakeButton(t, "LeaderboardButton", "LEADERBOARD", new Vector2(185f, -400f), RowSize, () => Open(FrontEndPanels.Leaderboard, Store.gameMode), MenuUI.QuietButton),
            MenuUI.MakeButton(t, "QuitButton", QuitLabel, new Vector2(555f, -400f), RowSize, androidBackButton.AskQuit, MenuUI.QuietButton),
        };
        // Down from the column lands on the start of the row below, as reading goes, and up from anywhere in the
        // row comes back to the column's foot; the column's entries have nothing beside them.
        daily.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: store, selectOnDown: row[0]);
        for (int i = 0; i < row.Length; i++) row[i].navigation = new Navigation(NavigationMode.Automatic, selectOnUp: daily);
        ServiceLinksBuilder.Build(t);
        // Back from a race, keys start on the mode that was raced.
        panel.firstSelected = Store.gameMode switch
        {
            Store.GameMode.TimeTrial => timeTrial,
            Store.GameMode.Multiplayer => online,
            _ => career,
        };
        return panel;
    }

    /// <summary>The key map for keyboard and gamepad.</summary>
    private static UiPanel ControlsPanel(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Controls);
        MenuUI.Heading(panel.transform, "CONTROLS", 430f, 80f);
        KeyMapView.Build(panel.transform, 320f);
        panel.firstSelected = ComingPanel.BackButton(panel.transform, -440f);
        return panel;
    }

    private static Button Mode(Transform parent, string name, string label, float y, Action onClick)
    {
        var button = MenuUI.MakeButton(parent, name, label, new Vector2(0f, y), ModeSize, onClick, fontSize: 44f);
        button.navigation = new Navigation(NavigationMode.Vertical);
        return button;
    }

    /// <summary>Opens a front-end panel by name, recorded in the back history.</summary>
    public static void Open(string panelName, Store.GameMode mode)
    {
        Store.gameMode = mode;
        var manager = PanelManager.Inst;
        var panel = manager?.GetByName(panelName);
        if (panel is not null) manager!.OpenPanel(panel, false, false);
    }

    private static void StartTimeTrial()
    {
        Store.gameMode = Store.GameMode.TimeTrial;
        if (!SceneManager.HasScene(SceneRoles.TimeTrial))
        {
            MessageBox.Show("The time trial track is not built yet.", null);
            return;
        }
        Loading_Manager.instance.Load_Level(SceneRoles.TimeTrial, 0f, true, false);
    }
}

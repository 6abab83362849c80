using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Race;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// A race scene's menus: the panel manager, the pause screen "Gameplay_Pause" and the controls screen
/// "ControlPanel" on a canvas above the HUD and the finish screen, and the menu actions on the race controller.
/// </summary>
public static class RaceMenusBuilder
{
    public const string CanvasName = "RaceMenus";

    /// <summary>Above the HUD and the finish screen, below the notices and the loading screen.</summary>
    public const int SortOrder = 25;

    private static readonly Vector2 ButtonSize = new(560f, 92f);

    public static UI_Manager Build(GameManager gm)
    {
        var manager = new SceneObject(nameof(PanelManager)).AddComponent<PanelManager>();
        var canvas = MenuUI.CreateCanvas(CanvasName, SortOrder);
        var ui = gm.gameObject.AddComponent<UI_Manager>();

        var pause = BuildPause(canvas.transform, ui, manager, gm.multiplayer);
        var controls = BuildControls(canvas.transform, ui);
        ui.Canvas_Pause = pause.gameObject;
        ui.ControlsPopUp = controls.gameObject;
        manager.PausePanel = pause.gameObject;
        return ui;
    }

    private static UiPanel BuildPause(Transform parent, UI_Manager ui, PanelManager manager, bool online)
    {
        var panel = MenuUI.Panel(parent, UI_Manager.PauseName);
        var t = panel.transform;
        // The dim layer catches the pointer, so nothing of the race under it can be pressed.
        UIFactory.CreatePanel(t, "Dim", new Color(0f, 0f, 0f, 0.55f));
        var card = MenuUI.CardRect(t, "Card", new Vector2(760f, 820f));
        // The card stacks what shows and fits round it: the career-only skip leaves no hole when it hides.
        var stack = card.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.padding = new Padding(100f, 100f, 36f, 30f);
        stack.spacing = 18f;
        stack.fitContent = true;
        MenuUI.Label(card.transform, "Title", "PAUSED", 80f, Vector2.Zero, new Vector2(700f, 110f), MenuUI.Title, bold: true);
        var menu = panel.gameObject.AddComponent<MenuPause>();
        menu.UM = ui;
        if (online)
        {
            // Online the race goes on while the panel shows: no restart and no skip, only the way out.
            var back = MenuUI.MakeButton(card.transform, "Resume", "RESUME", Vector2.Zero, ButtonSize, menu.On_Resume);
            MenuUI.MakeButton(card.transform, "Controls", "CONTROLS", Vector2.Zero, ButtonSize, menu.On_Controls, MenuUI.QuietButton);
            MenuUI.MakeButton(card.transform, "MainMenu", "LEAVE RACE", Vector2.Zero, ButtonSize, menu.On_Main_Menu, MenuUI.QuietButton);
            MenuUI.Label(card.transform, "Hint", "The race goes on while you are here", 30f, Vector2.Zero, new Vector2(700f, 44f), MenuUI.Muted);
            MenuUI.Label(card.transform, "Keys", "Esc  /  P  /  Start: resume", 30f, Vector2.Zero, new Vector2(700f, 44f), MenuUI.Muted);
            panel.firstSelected = back;
            return panel;
        }
        var resume = MenuUI.MakeButton(card.transform, "Resume", "RESUME", Vector2.Zero, ButtonSize, menu.On_Resume);
        MenuUI.MakeButton(card.transform, "Restart", "RESTART", Vector2.Zero, ButtonSize, menu.On_Restart);
        MenuUI.MakeButton(card.transform, "Controls", "CONTROLS", Vector2.Zero, ButtonSize, menu.On_Controls, MenuUI.QuietButton);
        MenuUI.MakeButton(card.transform, "MainMenu", "MAIN MENU", Vector2.Zero, ButtonSize, menu.On_Main_Menu, MenuUI.QuietButton);
        var skip = MenuUI.MakeButton(card.transform, "SkipLevel", "SKIP LEVEL: BONUS BREAK", Vector2.Zero, ButtonSize, manager.WatchAdToSkipLvl, MenuUI.QuietButton, 34f);
        var offer = card.gameObject.AddComponent<Services.Video_Ad_Button_Blink>();
        offer.Button_Ad = skip.gameObject;
        offer.alsoNeeds = PanelManager.SkipByBreakOffered;
        MenuUI.Label(card.transform, "Hint", "Esc  /  P  /  Start: resume", 30f, Vector2.Zero, new Vector2(700f, 44f), MenuUI.Muted);
        panel.firstSelected = resume;
        return panel;
    }

    private static UiPanel BuildControls(Transform parent, UI_Manager ui)
    {
        // Over the pause screen, which stays open beneath it.
        var panel = MenuUI.Panel(parent, UI_Manager.ControlsName, additive: true);
        var t = panel.transform;
        UIFactory.CreatePanel(t, "Dim", new Color(0.03f, 0.05f, 0.1f, 0.96f));
        MenuUI.Heading(t, "CONTROLS", 430f, 72f);
        KeyMapView.Build(t, 330f);
        panel.firstSelected = MenuUI.MakeButton(t, "BackButton", ComingPanel.BackLabel, new Vector2(0f, -440f), new Vector2(380f, 86f), ui.HideControls, MenuUI.QuietButton);
        return panel;
    }
}

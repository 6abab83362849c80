using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.net;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The front end's online page: the player's online name with its entry, where the game will race, and the
/// button that goes to the online race scene.
/// </summary>
public static class OnlineEntryPanel
{
    public const string RaceLabel = "RACE ONLINE";

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Online);
        var t = panel.transform;
        MenuUI.Heading(t, "ONLINE");
        var card = MenuUI.CardRect(t, "Card", new Vector2(1200f, 520f), new Vector2(0f, 10f));
        var c = card.transform;
        MenuUI.Label(c, "Intro", "Race up to five other players on a valley, canyon, snow or volcano track. Nobody there? Bots join after a few seconds.",
            34f, new Vector2(0f, 190f), new Vector2(1100f, 100f), MenuUI.Body);
        MenuUI.Label(c, "NameCaption", "YOUR NAME", 30f, new Vector2(-330f, 70f), new Vector2(400f, 50f), MenuUI.Muted, bold: true);
        var shown = MenuUI.Label(c, "Name", "", 44f, new Vector2(-330f, 10f), new Vector2(460f, 60f), MenuUI.Title, bold: true);
        var field = UIFactory.CreateInputField(c, "NameField", "3 to 16 characters", new Vector2(460f, 70f));
        field.characterLimit = PlayerNames.MaxLength;
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200f, 10f), new Vector2(460f, 70f));
        // Typed text as large as the name beside it reads at small windows too.
        if (field.textComponent is not null) field.textComponent.fontSize = 36f;
        if (field.placeholder is Text hint) hint.fontSize = 30f;
        var entry = card.gameObject.AddComponent<Username>();
        entry.usernameText = shown;
        entry.usernameField = field;
        // Enter in the field saves, as the button does: a name typed and entered is not lost on leaving the page.
        field.onSubmit.AddListener(_ => entry.SaveName());
        var save = MenuUI.MakeButton(c, "SaveNameButton", "SAVE NAME", new Vector2(200f, -80f), new Vector2(300f, 70f), entry.SaveName, MenuUI.QuietButton, 32f);
        MenuUI.Label(c, "Server", $"Server: {OnlineSettings.Host}:{OnlineSettings.Port}", 26f, new Vector2(0f, -200f),
            new Vector2(1100f, 40f), MenuUI.Muted, TextAlign.MiddleCenter);
        var race = MenuUI.MakeButton(t, "RaceOnlineButton", RaceLabel, new Vector2(0f, -320f), new Vector2(520f, 100f), GoOnline, fontSize: 44f);
        var back = ComingPanel.BackButton(t, -440f);
        // One column for keys: the name, its save, the race, back; nothing beside any of them.
        foreach (var widget in new Selectable[] { field, save, race, back }) widget.navigation = new Navigation(NavigationMode.Vertical);
        panel.firstSelected = race;
        return panel;
    }

    /// <summary>Goes to the online race through the loader, as every scene change does.</summary>
    public static void GoOnline()
    {
        Store.gameMode = Store.GameMode.Multiplayer;
        Loading_Manager.instance.Load_Level(SceneRoles.Online, 0f, true, false);
    }
}

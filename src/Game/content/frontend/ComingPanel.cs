using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Content.Frontend;

/// <summary>A screen that exists and says its content is still to come, with a way back.</summary>
public static class ComingPanel
{
    public const string BackLabel = "BACK";

    public static UiPanel Build(Transform parent, string title, string text)
    {
        var panel = MenuUI.Panel(parent, title);
        var t = panel.transform;
        MenuUI.Heading(t, title);
        var card = MenuUI.CardRect(t, "Card", new Vector2(1200f, 420f), new Vector2(0f, 20f));
        MenuUI.Label(card.transform, "Text", text, 44f, new Vector2(0f, 60f), new Vector2(1080f, 220f), MenuUI.Body);
        MenuUI.Label(card.transform, "Coming", "COMING SOON", 36f, new Vector2(0f, -130f), new Vector2(800f, 60f), MenuUI.Title, bold: true);
        panel.firstSelected = BackButton(t);
        return panel;
    }

    /// <summary>The bottom-centre button every page goes back with (the back key does the same).</summary>
    public static Engine.UI.Widgets.Button BackButton(Transform parent, float y = -400f) =>
        MenuUI.MakeButton(parent, "BackButton", BackLabel, new Vector2(0f, y), new Vector2(380f, 86f), GoBack, MenuUI.QuietButton);

    public static void GoBack() => PanelManager.Inst?.Back();
}

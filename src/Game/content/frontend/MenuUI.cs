using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Animation;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Content.Frontend;

/// <summary>The look every menu shares: its panels with their open and close clips, titles, labels and buttons.</summary>
public static class MenuUI
{
    /// <summary>Menus are laid out for this size and scale with the window to fit it whole (<see cref="CreateCanvas"/>).</summary>
    public static readonly Vector2 Reference = new(1920f, 1080f);

    public static readonly Color Backdrop = new(0.06f, 0.09f, 0.16f, 1f);
    public static readonly Color Card = new(0.1f, 0.13f, 0.22f, 0.96f);
    public static readonly Color Title = new(1f, 0.78f, 0.18f);
    public static readonly Color Body = new(0.9f, 0.93f, 1f);
    public static readonly Color Muted = new(0.62f, 0.68f, 0.8f);
    public static readonly Color Button = new(0.16f, 0.46f, 0.86f);
    public static readonly Color QuietButton = new(0.24f, 0.29f, 0.4f);
    public static readonly Color DangerButton = new(0.72f, 0.2f, 0.2f);

    public const float OpenSeconds = 0.2f, CloseSeconds = 0.14f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A menu canvas: the reference layout scaled to fit whole in the window, so a wide or a tall window gets room
    /// at its sides or above and below, and nothing is cut off.
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var canvas = UIFactory.CreateCanvas(name, Reference, sortOrder: sortOrder);
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.uiScaleMode = ScaleMode.Expand;
        return canvas;
    }

    /// <summary>A full-size panel with a fade and slight zoom on open and a fade on close, on unscaled time.</summary>
    public static UiPanel Panel(Transform parent, string name, bool additive = false)
    {
        var rect = UIFactory.CreateRect(parent, name);
        rect.Stretch();
        var go = rect.gameObject;
        go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<UiPanelAnimator>();
        animator.onOpenClip = new UIClip(UiPanelAnimator.OpenClipName).Fade(0f, 1f, OpenSeconds).Scale(0.96f, 1f, OpenSeconds, ease: Ease.OutQuad);
        animator.onCloseClip = new UIClip(UiPanelAnimator.CloseClipName).Fade(1f, 0f, CloseSeconds);
        var panel = go.AddComponent<UiPanel>();
        panel.openAdditive = additive;
        return panel;
    }

    /// <summary>A rounded-looking card in the middle of a panel, for dialogs and pages.</summary>
    public static RectTransform CardRect(Transform parent, string name, Vector2 size, Vector2? at = null)
    {
        var card = UIFactory.CreateImage(parent, name, Card, size: size);
        card.rectTransform.Place(Centre, Centre, at ?? Vector2.Zero, size);
        return card.rectTransform;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, Color colour,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var label = UIFactory.CreateText(parent, name, text, size, align, colour, box);
        label.raycastTarget = false;
        label.bold = bold;
        label.rectTransform.Place(Centre, Centre, at, box);
        return label;
    }

    public static Text Heading(Transform parent, string text, float y = 400f, float size = 84f) =>
        Label(parent, "Title", text, size, new Vector2(0f, y), new Vector2(1500f, 120f), Title, bold: true);

    public static Button MakeButton(Transform parent, string name, string label, Vector2 at, Vector2 size, Action? onClick,
        Color? colour = null, float fontSize = 40f)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, size);
        button.GetComponent<RectTransform>()!.Place(Centre, Centre, at, size);
        if (button.targetGraphic is Image image) image.color = colour ?? Button;
        if (button.transform.Find("Text")?.GetComponent<Text>() is { } text) text.fontSize = fontSize;
        return button;
    }

    /// <summary>The label text of a button made by <see cref="MakeButton"/>.</summary>
    public static Text? ButtonText(Button button) => button.transform.Find("Text")?.GetComponent<Text>();
}

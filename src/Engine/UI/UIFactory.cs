/*
 * Assembles UI widgets from scene objects, components and theme colours. CreateRect is the base
 * step: it parents a new object and gives it a RectTransform, which CreateImage and CreateText
 * then extend with a graphic. The larger builders combine those pieces, add the behaviour
 * component and wire its references to the graphics. Sizes left null fall back to a default chosen
 * by the builder, and colours come from the shared theme. A typical call order is CreateCanvas
 * first, then widgets with the canvas or one of its descendants as parent.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.UI;

/// <summary>
/// Builds widgets in code with the default look of <see cref="theme"/>: the widget holds the behaviour, the factory
/// only assembles its graphics. Each returns the widget at a default size, centred; place it with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch(float)"/>.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Read while a widget is being built, so assigning another theme affects later widgets and
    /// does not restyle existing ones.
    /// </summary>
    public static UITheme theme { get; set; } = UITheme.Default;

    /// <summary>A root canvas scaled for a reference resolution (1920x1080 unless given), matching width and height evenly.</summary>
    public static Canvas CreateCanvas(string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortOrder = 0)
    {
        // The object is given no parent here, and its size comes from the window: UILayout.ForRoot
        // divides the window size by the canvas's scale factor.
        var go = new SceneObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution ?? new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static RectTransform CreateRect(Component parent, string name, Vector2? size = null)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With no size given, sizeDelta keeps the RectTransform's own initial value; callers that
        // stretch the rect afterwards rely on this and pass none.
        if (size is { } s) rt.sizeDelta = s;
        return rt;
    }

    public static Image CreateImage(Component parent, string name, Color color, Sprite? sprite = null, Vector2? size = null)
    {
        var rt = CreateRect(parent, name, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A background that fills its parent.</summary>
    public static Image CreatePanel(Component parent, string name, Color? color = null)
    {
        // The colour falls back to the theme here because a theme property cannot be a default
        // parameter value.
        var image = CreateImage(parent, name, color ?? theme.panel);
        image.rectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// Wrapping is left at the Text component's own setting; callers needing a single line turn it
    /// off afterwards.
    /// </summary>
    public static Text CreateText(Component parent, string name, string text, float? fontSize = null, TextAlign alignment = TextAlign.MiddleCenter,
        Color? color = null, Vector2? size = null)
    {
        var rt = CreateRect(parent, name, size ?? new Vector2(400f, 60f));
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize ?? theme.fontSize;
        label.alignment = alignment;
        label.color = color ?? theme.text;
        return label;
    }

    public static Button CreateButton(Component parent, string name, string label, Action? onClick = null, Vector2? size = null)
    {
        var image = CreateImage(parent, name, theme.button, size: size ?? new Vector2(320f, 80f));
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The label is inset by 8 units on each side, so the default 320x80 button leaves it
        // 304x64.
        var text = CreateText(image.transform, "Text", label, color: theme.buttonText);
        text.rectTransform.Stretch(8f);
        // The label covers most of the button, so it is taken out of hit testing and the pointer
        // lands on the image that carries the Button.
        text.raycastTarget = false;
        text.bold = true;
        // A null handler is skipped because UIEvent.AddListener throws on null.
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button-like choice of named options; click, Enter or Left/Right step through them.</summary>
    public static Stepper CreateStepper(Component parent, string name, IReadOnlyList<string> options, int selected = 0, Vector2? size = null)
    {
        var image = CreateImage(parent, name, theme.listRow, size: size ?? new Vector2(480f, 70f));
        var text = CreateText(image.transform, "Text", string.Empty, color: theme.buttonText);
        text.rectTransform.Stretch(8f);
        text.raycastTarget = false;
        text.bold = true;
        var stepper = image.gameObject.AddComponent<Stepper>();
        stepper.targetGraphic = image;
        stepper.label = text;
        // Options are set after the label is assigned, so the stepper already has a text to show
        // the selected one in; the label starts empty.
        stepper.SetOptions(options, selected);
        return stepper;
    }

    public static Toggle CreateToggle(Component parent, string name, string label, ToggleGroup? group = null, bool isOn = false, Vector2? size = null)
    {
        var root = CreateRect(parent, name, size ?? new Vector2(320f, 60f));
        var toggle = root.gameObject.AddComponent<Toggle>();
        var box = CreateImage(root.transform, "Background", theme.field, size: new Vector2(48f, 48f));
        // Anchor and pivot both sit at the middle of the left edge, so the 48-unit box stays flush
        // left and vertically centred. In the default 60-unit row that leaves 6 units above and
        // below.
        box.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var check = CreateImage(box.transform, "Checkmark", theme.accent);
        check.rectTransform.Stretch(9f);
        check.raycastTarget = false;
        var text = CreateText(root.transform, "Label", label, alignment: TextAlign.MiddleLeft);
        // The text starts 64 units in, which clears the 48-unit box and leaves a 16-unit gap.
        text.rectTransform.Stretch(64f, 0f, 0f, 0f);
        text.raycastTarget = false;
        // The label is part of the hit area: the whole row toggles.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        toggle.targetGraphic = box;
        toggle.graphic = check;
        // The starting state is applied without notifying and before the group is joined; the
        // checkmark's visibility is then matched to it by hand below.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.group = group;
        check.enabled = isOn;
        return toggle;
    }

    public static Slider CreateSlider(Component parent, string name, float min = 0f, float max = 1f, bool wholeNumbers = false, float value = 0f,
        Vector2? size = null)
    {
        var root = CreateRect(parent, name, size ?? new Vector2(480f, 40f));
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var background = CreateImage(root.transform, "Background", theme.track);
        // Insets of 12 at top and bottom leave a 16-unit bar in the default 40-unit height. The
        // fill area below repeats them so the fill lines up with the track.
        background.rectTransform.Stretch(0f, 0f, 12f, 12f);
        background.raycastTarget = false;
        var fillArea = CreateRect(root.transform, "Fill Area");
        fillArea.Stretch(0f, 0f, 12f, 12f);
        var fill = CreateImage(fillArea.transform, "Fill", theme.accent);
        fill.rectTransform.Stretch();
        fill.raycastTarget = false;
        var handleArea = CreateRect(root.transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = CreateImage(handleArea.transform, "Handle", theme.handle, UISprites.circle);
        // Anchors share x = 0 but span y from 0 to 1, so sizeDelta means a width of 40 and no
        // extra height. UILayout.Child then gives 40x40 in a 40-unit slider, which keeps the
        // circle round; another slider height makes it an ellipse.
        handle.rectTransform.anchorMin = new Vector2(0f, 0f);
        handle.rectTransform.anchorMax = new Vector2(0f, 1f);
        handle.rectTransform.sizeDelta = new Vector2(40f, 0f);
        handle.raycastTarget = false;
        var slider = root.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The range and whole-number setting go in before the value, so the value is applied
        // against the requested limits and not the component's initial ones.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static InputField CreateInputField(Component parent, string name, string placeholder = "", Vector2? size = null)
    {
        var image = CreateImage(parent, name, theme.field, size: size ?? new Vector2(480f, 70f));
        var area = CreateRect(image.transform, "Text Area");
        area.Stretch(16f, 16f, 6f, 6f);
        // Text does not wrap here, so a long entry can run past the area; the mask clips it at the
        // padded edge.
        area.gameObject.AddComponent<RectMask2D>();
        var hint = CreateText(area.transform, "Placeholder", placeholder, alignment: TextAlign.MiddleLeft, color: theme.placeholder);
        hint.rectTransform.Stretch();
        hint.raycastTarget = false;
        hint.wrap = false;
        var text = CreateText(area.transform, "Text", string.Empty, alignment: TextAlign.MiddleLeft, color: theme.fieldText);
        text.rectTransform.Stretch();
        text.raycastTarget = false;
        text.wrap = false;
        var caretRect = CreateRect(area.transform, "Caret");
        caretRect.Stretch();
        var caret = caretRect.gameObject.AddComponent<InputCaret>();
        caret.color = theme.fieldText;
        var field = image.gameObject.AddComponent<InputField>();
        field.targetGraphic = image;
        field.textComponent = text;
        field.placeholder = hint;
        // The caret is created before the field exists, so its link back to the field can only be
        // made at the end.
        caret.field = field;
        return field;
    }

    /// <summary>A vertical list in a clipping viewport; rows added under <paramref name="content"/> stack themselves.</summary>
    public static ScrollRect CreateScrollView(Component parent, string name, out RectTransform content, float spacing = 8f, Vector2? size = null)
    {
        var image = CreateImage(parent, name, theme.panel, size: size ?? new Vector2(480f, 400f));
        var scroll = image.gameObject.AddComponent<ScrollRect>();
        var viewport = CreateRect(image.transform, "Viewport");
        viewport.Stretch(8f);
        viewport.gameObject.AddComponent<RectMask2D>();
        content = CreateRect(viewport.transform, "Content");
        // Anchored to the viewport's top edge with a top pivot, the content takes the viewport's
        // width and grows downwards. In the default 384-unit viewport, content 600 high keeps its
        // top at 384 and its bottom reaches -216. Its height starts at 0 and is left to the layout
        // group through fitContent.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 0f);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = spacing;
        list.fitContent = true;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        return scroll;
    }
}

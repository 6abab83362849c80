/*
 * Builds a test screen of UI widgets from code when its registered scene loads, then leaves it to
 * a few small behaviours. Build makes the canvas, three columns, the touch pads and a hidden
 * popup; the helpers create widgets through UIFactory and wire listeners that update labels or
 * write log lines. Order matters in Build: the popup must exist before the button that opens it,
 * and the buttons before the probe and the first selection read the shared ClickCounter. Each
 * frame after that, FillCycler moves the filled images, PointerHits rewrites the pointer readout
 * and GalleryProbe logs the button's place after a resize.
 */
using System.Numerics;
using System.Text;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Animation;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Content;

/// <summary>
/// Every UI widget on one screen, laid out for 1920x1080 and scaled to the window: buttons, toggles in a group,
/// sliders, an input field, a scroll list, filled images, touch areas with the UI ray cast under the pointer, and a
/// panel that opens and closes with clips. Windowed tests click it and take pictures of it.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    private static readonly Color Background = new(0.05f, 0.06f, 0.1f);
    private static readonly Color Column = new(0.1f, 0.12f, 0.19f, 0.95f);
    private static readonly Color HeadingColor = new(1f, 0.72f, 0.2f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("GalleryCanvas");
        var root = canvas.transform;
        // Out of the ray cast, so the full-screen background does not turn up in every pointer
        // readout.
        UIFactory.CreatePanel(root, "Background", Background).raycastTarget = false;

        var title = UIFactory.CreateText(root, "Title",
            "<b>Widget gallery</b>   <color=#ffb733>kart race UI toolkit</color>   <size=24><color=grey>markup: </color><color=#4fd1ff>colour</color>, <b>bold</b>, <size=30>size</size></size>",
            fontSize: 44, alignment: TextAlign.MiddleLeft);
        // From x 60 and 1800 wide, the title ends at 1860 of 1920, so both margins are 60. It
        // reaches 104 down, clear of the columns that start at 130.
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -24f), new Vector2(1800f, 80f));
        title.raycastTarget = false;

        // Carries the button out of BuildButtons, which fills it in; it is still empty here.
        var clicks = new ClickCounter();
        var leftColumn = ColumnAt(root, "Buttons", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -130f));
        // Made early because BuildValues binds its Open method to a button. That leaves it beneath
        // the later columns and pads until it is moved to the end below.
        var popup = BuildPopup(root);
        BuildButtons(leftColumn, clicks);
        var middle = ColumnAt(root, "Values", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -130f), width: 500f);
        BuildValues(middle, popup);
        var right = ColumnAt(root, "Lists", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60f, -130f));
        BuildListsAndImages(right);
        BuildTouchAreas(root);
        // Later siblings draw over earlier ones, so the open popup has to come last to cover the
        // columns, readout and pads.
        popup.transform.SetAsLastSibling();

        var probe = canvas.gameObject.AddComponent<GalleryProbe>();
        probe.clickTarget = clicks.button;
        // Gives keyboard and gamepad navigation a starting point; without a selected object the
        // arrows have nothing to move from.
        EventSystem.Ensure().firstSelectedGameObject = clicks.button?.gameObject;
        canvas.gameObject.AddComponent<BackAction>().onBack.AddListener(() => Log.Info("gallery: back"));
    }

    /// <summary>
    /// Adds a fixed 640 high panel that stacks its rows. The 20 padding leaves 420 of the default
    /// 460 width for content. Starting 130 down, a column ends at 770 of 1080, which leaves 310
    /// below it for the readout, the hint and the touch pads. Callers give rows a width of 0 and a
    /// real height, leaving the width to the layout group.
    /// </summary>
    private static Transform ColumnAt(Transform root, string name, Vector2 anchor, Vector2 pivot, Vector2 position, float width = 460f)
    {
        var column = UIFactory.CreateImage(root, name + "Column", Column);
        column.rectTransform.Place(anchor, pivot, position, new Vector2(width, 640f));
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = Padding.All(20f);
        layout.spacing = 10f;
        return column.transform;
    }

    private static void Heading(Transform column, string text)
    {
        var heading = UIFactory.CreateText(column, "Heading " + text, "<b>" + text + "</b>", fontSize: 30, alignment: TextAlign.MiddleLeft,
            color: HeadingColor, size: new Vector2(0f, 44f));
        heading.raycastTarget = false;
    }

    private static Text Label(Transform column, string name, string text, float height = 40f)
    {
        var label = UIFactory.CreateText(column, name, text, fontSize: 26, alignment: TextAlign.MiddleLeft, size: new Vector2(0f, height));
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// A class rather than locals, so the click handler, BuildButtons and Build all see the same
    /// count and button.
    /// </summary>
    private sealed class ClickCounter
    {
        public int count;
        public Button? button;
    }

    private static void BuildButtons(Transform column, ClickCounter clicks)
    {
        Heading(column, "Buttons");
        // Created before the button because the click handler captures it; the sibling move below
        // then restores the visual order.
        var counter = Label(column, "ClickCount", "Clicks: 0");
        clicks.button = UIFactory.CreateButton(column, "ClickMe", "Click me", () =>
        {
            clicks.count++;
            counter.text = $"Clicks: <b><color=#ffb733>{clicks.count}</color></b>";
            Log.Info($"gallery: button clicked {clicks.count}");
        }, new Vector2(0f, 72f));
        // The children are heading 0, counter 1, button 2; moving the button to 1 puts it between
        // the heading and the counter.
        clicks.button.transform.SetSiblingIndex(1);
        var disabled = UIFactory.CreateButton(column, "Disabled", "Disabled", () => Log.Info("gallery: disabled button ran"), new Vector2(0f, 72f));
        // Its handler logs a line of its own, so a click that gets through in spite of this shows
        // up in the log.
        disabled.interactable = false;

        Heading(column, "Toggles");
        // The group sits on the column object, but membership comes from passing it to
        // CreateToggle, which is why the Sound toggle in the same column stays independent.
        var group = column.gameObject.AddComponent<ToggleGroup>();
        string[] levels = ["Easy", "Normal", "Hard"];
        for (int i = 0; i < levels.Length; i++)
        {
            // A copy per pass: the listener runs later, and a captured loop variable would by then
            // have moved past the end of the array.
            string level = levels[i];
            var t = UIFactory.CreateToggle(column, "Difficulty" + level, level, group, isOn: i == 1, size: new Vector2(0f, 56f));
            t.onValueChanged.AddListener(on =>
            {
                // Choosing another level changes two toggles, the old one off and the new one on;
                // only the one turned on is logged.
                if (on) Log.Info("gallery: difficulty " + level);
            });
        }
        var sound = UIFactory.CreateToggle(column, "Sound", "Sound on (no group)", isOn: true, size: new Vector2(0f, 56f));
        sound.onValueChanged.AddListener(on => Log.Info(on ? "gallery: sound on" : "gallery: sound off"));
    }

    private static void BuildValues(Transform column, GalleryPopup popup)
    {
        Heading(column, "Sliders");
        // The starting text is written by hand to match the slider's value of 1, as the listener
        // that rewrites it is added only after the slider is created.
        var gearLabel = Label(column, "GearLabel", "Gear: Neutral");
        var gear = UIFactory.CreateSlider(column, "Gear", 0f, 2f, wholeNumbers: true, value: 1f, size: new Vector2(0f, 40f));
        // Comparing floats exactly works here because wholeNumbers limits the slider to 0, 1 and
        // 2; the default arm is therefore 1, Neutral.
        gear.onValueChanged.AddListener(v => gearLabel.text = "Gear: " + (v switch { 0f => "<color=#ff6b6b>Reverse</color>", 2f => "<color=#7dff8a>Drive</color>", _ => "Neutral" }));
        var volumeLabel = Label(column, "VolumeLabel", "Volume: 50%");
        var volume = UIFactory.CreateSlider(column, "Volume", 0f, 1f, value: 0.5f, size: new Vector2(0f, 40f));
        // Rounds to a whole percentage, with halves going to the even number: 0.5 shows 50% and
        // 0.125, or 12.5, shows 12%.
        volume.onValueChanged.AddListener(v => volumeLabel.text = $"Volume: {MathF.Round(v * 100f)}%");

        Heading(column, "Input field");
        var field = UIFactory.CreateInputField(column, "PlayerName", "Player name", new Vector2(0f, 70f));
        field.characterLimit = 14;
        field.characterValidation = CharacterValidation.Name;
        var greeting = Label(column, "Greeting", "<color=grey>Type a name, press Enter</color>", 44f);
        field.onSubmit.AddListener(name =>
        {
            // Whatever the player typed shows as typed, markup included.
            greeting.text = $"Hello, <color=#4fd1ff>{RichText.Escape(name)}</color>!";
            Log.Info("gallery: name " + name);
        });

        Heading(column, "Panels");
        UIFactory.CreateButton(column, "OpenPanel", "Open panel", popup.Open, new Vector2(0f, 72f));
    }

    private static void BuildListsAndImages(Transform column)
    {
        Heading(column, "Scroll list");
        // Rows must go into content, the part that scrolls, and not into the column or the scroll
        // view itself.
        var scroll = UIFactory.CreateScrollView(column, "LevelList", out var content, spacing: 6f, size: new Vector2(0f, 300f));
        scroll.gameObject.GetComponent<Image>()!.color = new Color(0.06f, 0.07f, 0.12f);
        for (int i = 1; i <= 30; i++)
        {
            // Copied for the click handler, which runs after the loop; the row's caption can use i
            // directly because it is formatted at once.
            int level = i;
            // The stars repeat in threes: level 1 has two, level 2 has three, level 3 has one.
            var row = UIFactory.CreateButton(content, "Level" + i, $"Level {i}  <color=#ffd24a>{new string('*', 1 + i % 3)}</color>",
                () => Log.Info($"gallery: level {level}"), new Vector2(0f, 56f));
            row.targetGraphic!.color = UIFactory.theme.listRow;
            var text = row.GetComponentInChildren<Text>()!;
            text.alignment = TextAlign.MiddleLeft;
            text.fontSize = 26;
            text.rectTransform.Stretch(16f, 8f, 4f, 4f);
        }

        Heading(column, "Images");
        var strip = UIFactory.CreateRect(column, "ImageStrip", new Vector2(0f, 150f));
        // Fills over the track made below, which has the same position and size. The strip's
        // places are set by hand from its bottom left corner: the bar spans x 0 to 180, the
        // vertical fill 200 to 240 and the circle 260 to 410, inside the 420 the column leaves.
        var bar = FilledImage(strip, "HorizontalFill", FillMethod.Horizontal, new Vector2(0f, 100f), new Vector2(180f, 40f), null, new Color(0.3f, 0.85f, 0.45f));
        FilledImage(strip, "VerticalFill", FillMethod.Vertical, new Vector2(200f, 0f), new Vector2(40f, 150f), null, new Color(0.35f, 0.65f, 1f));
        FilledImage(strip, "RadialFill", FillMethod.Radial360, new Vector2(260f, 0f), new Vector2(150f, 150f), UISprites.circle, HeadingColor);
        var track = UIFactory.CreateImage(strip, "BarTrack", UIFactory.theme.track, size: new Vector2(180f, 40f));
        track.rectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(0f, 100f), new Vector2(180f, 40f));
        // The track is created after the fills but must lie behind the bar, or it would hide it;
        // hence first here and the bar last below.
        track.transform.SetAsFirstSibling();
        var aspect = UIFactory.CreateImage(strip, "KeepsAspect", new Color(1f, 0.45f, 0.7f), UISprites.ring);
        // The box is 180 by 80, so without this the ring would be stretched into an ellipse.
        aspect.preserveAspect = true;
        aspect.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0f), new Vector2(180f, 80f));
        bar.transform.SetAsLastSibling();
    }

    private static Image FilledImage(RectTransform strip, string name, FillMethod method, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var image = UIFactory.CreateImage(strip, name, color, sprite);
        image.rectTransform.Place(Vector2.Zero, Vector2.Zero, position, size);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = method == FillMethod.Radial360 ? 2 : 0;
        // The position doubles as a phase offset so the three images do not move in step: x 0, 200
        // and 260 give about 0, 0.67 and 0.87. The image must already be on the object, since
        // FillCycler looks it up in Awake.
        image.gameObject.AddComponent<FillCycler>().phase = position.X / 300f;
        return image;
    }

    private static void BuildTouchAreas(Transform root)
    {
        var hits = UIFactory.CreateText(root, "UnderPointer", "Under the pointer: -", fontSize: 26, color: UIFactory.theme.mutedText,
            size: new Vector2(900f, 44f));
        hits.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 44f));
        // The readout and the hint stay out of the ray cast, or the readout would list itself when
        // the pointer crosses it.
        hits.raycastTarget = false;
        var hint = UIFactory.CreateText(root, "Hint", "Arrows or d-pad: move   Enter: press   Esc: back   Touch pads: hold them",
            fontSize: 24, color: UIFactory.theme.mutedText, size: new Vector2(1100f, 40f));
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1100f, 40f));
        hint.raycastTarget = false;
        root.gameObject.AddComponent<PointerHits>().label = hits;

        // Positions are pad centres. With 140 wide pads at 110 and 270 the gap is 20; the
        // right-hand pair mirrors this with negative x from the right corner.
        TouchPad(root, "Left", "<", Vector2.Zero, new Vector2(110f, 110f));
        TouchPad(root, "Right", ">", Vector2.Zero, new Vector2(270f, 110f));
        TouchPad(root, "Back", "v", new Vector2(1f, 0f), new Vector2(-270f, 110f));
        TouchPad(root, "Forward", "^", new Vector2(1f, 0f), new Vector2(-110f, 110f));
    }

    /// <summary>A touch area anchored at a bottom corner, pivot at its centre, tagged with what it does.</summary>
    private static void TouchPad(Transform root, string tag, string glyph, Vector2 anchor, Vector2 position)
    {
        var pad = UIFactory.CreateImage(root, tag + "Pad", new Color(1f, 1f, 1f, 0.16f), UISprites.circle);
        pad.rectTransform.Place(anchor, new Vector2(0.5f, 0.5f), position, new Vector2(140f, 140f));
        // PointerHits prints this tag in brackets after the object's name, so the left pad reads
        // as LeftPad [Left].
        pad.tag = tag;
        var label = UIFactory.CreateText(pad.transform, "Glyph", "<b>" + glyph + "</b>", fontSize: 48);
        label.rectTransform.Stretch();
        // Lets the press reach the pad, which holds the trigger, instead of stopping at the glyph.
        label.raycastTarget = false;
        var trigger = pad.gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => pad.color = new Color(1f, 0.72f, 0.2f, 0.7f));
        // Must match the colour the pad is created with, or a pad would look different after its
        // first press.
        trigger.AddListener(EventTriggerType.PointerUp, _ => pad.color = new Color(1f, 1f, 1f, 0.16f));
    }

    private static GalleryPopup BuildPopup(Transform root)
    {
        var shade = UIFactory.CreatePanel(root, "Popup", new Color(0f, 0f, 0f, 0.55f));
        // Added before the window's contents because the Close button and the back action bind to
        // its methods. Its player is assigned further down, which is fine as the methods read it
        // only when called.
        var popup = shade.gameObject.AddComponent<GalleryPopup>();
        var window = UIFactory.CreateImage(shade.transform, "Window", new Color(0.15f, 0.18f, 0.28f), size: new Vector2(760f, 440f));
        var heading = UIFactory.CreateText(window.transform, "Heading", "<b>A panel with clips</b>", fontSize: 40, color: HeadingColor);
        heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(700f, 60f));
        var body = UIFactory.CreateText(window.transform, "Body",
            "It opened by scaling up and fading in on unscaled time, so it animates even while the game is paused. This text uses best fit to fill its box.",
            alignment: TextAlign.MiddleCenter);
        body.bestFit = true;
        body.minSize = 16;
        body.maxSize = 44;
        body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(680f, 180f));
        UIFactory.CreateButton(window.transform, "Close", "Close", popup.Close, new Vector2(240f, 70f))
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(240f, 70f));

        // Open, the panel takes the back key first and closes.
        shade.gameObject.AddComponent<BackAction>().onBack.AddListener(popup.Close);
        // On the window and not the shade, so the clips scale the window alone while the dimming
        // covers the whole screen.
        popup.player = window.gameObject.AddComponent<ClipPlayer>();
        popup.player.playAutomatically = false;
        popup.player.AddClip(new UIClip("Open").Scale(0.6f, 1f, 0.25f, ease: Ease.OutBack).Fade(0f, 1f, 0.2f));
        popup.player.AddClip(new UIClip("Close").Scale(1f, 0.8f, 0.15f, ease: Ease.InQuad).Fade(1f, 0f, 0.15f)
            .OnEnd(() => shade.gameObject.SetActive(false)));
        // Starts hidden; Open is what first shows it.
        shade.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Opens and closes the gallery's panel with its clips.</summary>
    public sealed class GalleryPopup : Behaviour
    {
        public ClipPlayer? player;

        public void Open()
        {
            // Activated before playing, because components on an inactive object get no updates
            // and the clip would not advance.
            gameObject.SetActive(true);
            player?.Play("Open");
            Log.Info("gallery: panel opened");
        }

        public void Close()
        {
            // Hides at once only when there is no player or the clip does not start; otherwise the
            // clip's end callback does it. The log line below therefore marks the start of
            // closing, not the moment the panel disappears.
            if (player is null || !player.Play("Close")) gameObject.SetActive(false);
            Log.Info("gallery: panel closed");
        }
    }

    /// <summary>Sweeps an image's fill amount round and round on real time.</summary>
    public sealed class FillCycler : Behaviour
    {
        public float phase;
        private Image? _image;

        protected override void Awake() => _image = GetComponent<Image>();

        protected override void Update()
        {
            if (_image is null) return;
            // PingPong runs 0 to 1 and back, so the fill stays between 0.15 and 1. At 0.4 per
            // second a full cycle takes 5 seconds.
            _image.fillAmount = 0.15f + 0.85f * Mathf.PingPong(Time.unscaledTime * 0.4f + phase, 1f);
        }
    }

    /// <summary>Shows what the UI ray cast finds under the pointer, rebuilt only when that changes.</summary>
    public sealed class PointerHits : Behaviour
    {
        public Text? label;
        private readonly List<RaycastResult> _hits = new();
        /// <summary>
        /// The objects behind the text now shown, in order; empty at first, which matches the "-"
        /// the label is created with.
        /// </summary>
        private readonly List<SceneObject> _last = new();
        private readonly StringBuilder _text = new();

        protected override void Update()
        {
            var events = EventSystem.current;
            if (label is null || events is null) return;
            events.RaycastAll(Input.mousePosition, _hits);
            // Leaves before any string is built, so a resting pointer costs no new text or layout
            // each frame.
            if (Same()) return;
            _last.Clear();
            _text.Clear().Append("Under the pointer: ");
            for (int i = 0; i < _hits.Count; i++)
            {
                var go = _hits[i].gameObject;
                _last.Add(go);
                if (i > 0) _text.Append(", ");
                // Names and tags are escaped because the label parses markup, and an angle bracket
                // in one would otherwise be read as a tag.
                _text.Append(RichText.Escape(go.name));
                if (!go.CompareTag("Untagged")) _text.Append(" <color=#ffb733>[").Append(RichText.Escape(go.tag)).Append("]</color>");
            }
            if (_hits.Count == 0) _text.Append('-');
            label.text = _text.ToString();
        }

        /// <summary>
        /// True when the hits are the same objects in the same order as last shown. The count is
        /// compared first, which also keeps the index into _last in range.
        /// </summary>
        private bool Same()
        {
            if (_hits.Count != _last.Count) return false;
            for (int i = 0; i < _hits.Count; i++)
            {
                if (_hits[i].gameObject != _last[i]) return false;
            }
            return true;
        }
    }

    /// <summary>Logs where the "Click me" button is whenever the window size changes, so a windowed test can click it.</summary>
    public sealed class GalleryProbe : Behaviour
    {
        public Button? clickTarget;
        /// <summary>
        /// Both start at 0, which no visible window matches, so the first LateUpdate logs the
        /// position without waiting for a resize.
        /// </summary>
        private int _width, _height;

        // After the layout groups have placed their rows this frame.
        protected override void LateUpdate()
        {
            if (clickTarget is null || (Screen.width == _width && Screen.height == _height)) return;
            _width = Screen.width;
            _height = Screen.height;
            var r = clickTarget.rectTransform.screenRect;
            Log.Info($"gallery: 'Click me' at {MathF.Round(r.center.X)},{MathF.Round(r.center.Y)} size {MathF.Round(r.width)}x{MathF.Round(r.height)} in a {_width}x{_height} window");
        }
    }
}

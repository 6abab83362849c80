using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>The HUD is laid out for this resolution; the touch areas scale from it with the window.</summary>
    public static readonly Vector2 HudResolution = new(1280f, 720f);

    private static readonly Color AreaColor = new(1f, 1f, 1f, 0.18f);
    private static readonly Color AreaText = new(1f, 1f, 1f, 0.85f);

    static partial void BuildHud(GameManager gm)
    {
        EventSystem.Ensure();
        var canvas = UIFactory.CreateCanvas("HUD", HudResolution, matchWidthOrHeight: 0.5f, sortOrder: 10);
        var root = canvas.transform;
        gm.InGameInterFace = canvas.gameObject;

        var count = UIFactory.CreateText(root, "Countdown", CountdownLabel.ReadyText, 150f, TextAlign.MiddleCenter, new Color(1f, 0.86f, 0.2f), new Vector2(500f, 220f));
        count.bold = true;
        count.raycastTarget = false;
        count.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(500f, 220f));
        count.gameObject.AddComponent<Countdown>().mainText = count;

        var clockBack = UIFactory.CreateImage(root, "ClockBack", new Color(0f, 0f, 0f, 0.35f), size: new Vector2(250f, 64f));
        clockBack.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(250f, 64f));
        clockBack.raycastTarget = false;
        // Minutes and seconds end where the hundredths begin; the digits are of one width, so they read as one label.
        var clock = UIFactory.CreateText(clockBack.transform, "Clock", "00:00:", 40f, TextAlign.MiddleRight, Color.white);
        clock.rectTransform.Stretch(0f, 82f, 0f, 0f);
        clock.bold = true;
        clock.raycastTarget = false;
        var hundredths = UIFactory.CreateText(clockBack.transform, "Hundredths", "00", 40f, TextAlign.MiddleLeft, Color.white);
        hundredths.rectTransform.Stretch(168f, 0f, 0f, 0f);
        hundredths.bold = true;
        hundredths.raycastTarget = false;
        var chronometer = clock.gameObject.AddComponent<Chronometer>();
        chronometer.hundredthsText = hundredths;
        chronometer.plate = clockBack;

        gm.WrongWayText = BuildWrongWay(root);
        BuildNotice(root);
        BuildProgressHud(root);

        gm.DefaultControlsPanel = DefaultPanel(root, gm);
        gm.AutoControlsPanel = AutoPanel(root);
        BuildPauseButton(root);
        KeepKeysForDriving(canvas);
        var touch = canvas.gameObject.AddComponent<TouchControlsVisibility>();
        touch.panels = new[] { gm.DefaultControlsPanel, gm.AutoControlsPanel };
        BuildSpeed(root, touch);
        BuildMinimap(root, touch);
        var standings = BuildStandings(root, touch);
        // The first race's key hints stand where the standings do; the list waits until they have gone.
        standings.hints = BuildKeyHints(root);
    }

    /// <summary>Width of the standings down the left side, under the place panel and the coins.</summary>
    private const float StandingsWidth = 240f, StandingsRowHeight = 32f, StandingsTop = -208f;

    /// <summary>
    /// The standings down the left edge under the coin count, above the minimap: the roadside, never the road
    /// ahead. Rows are made once; the list fills them.
    /// </summary>
    private static Standings BuildStandings(Transform root, TouchControlsVisibility touch)
    {
        var panel = UIFactory.CreateRect(root, "Standings", new Vector2(StandingsWidth, Standings.MaxRows * StandingsRowHeight));
        panel.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, StandingsTop), new Vector2(StandingsWidth, Standings.MaxRows * StandingsRowHeight));
        var rows = new StandingsRow[Standings.MaxRows];
        for (int r = 0; r < rows.Length; r++) rows[r] = StandingsRowView(panel.transform, r);
        // The behaviour lives beside the panel so it keeps running while the panel is hidden.
        var list = UIFactory.CreateRect(root, "StandingsList").gameObject.AddComponent<Standings>();
        list.rows = rows;
        list.panel = panel.gameObject;
        list.compact = () => touch.shown;
        list.rowColor = new Color(0f, 0f, 0f, 0.35f);
        list.playerRowColor = new Color(0.85f, 0.62f, 0.05f, 0.6f);
        list.portraits = RiderPortraits.All;
        GapText.Prepare(Standings.PreparedGapSeconds);
        if (!Application.isHeadless) RiderPortraits.PaintAll();
        panel.gameObject.SetActive(false);
        return list;
    }

    private static StandingsRow StandingsRowView(Transform parent, int r)
    {
        const float h = StandingsRowHeight, gap = 2f;
        var size = new Vector2(StandingsWidth, h - gap);
        var back = UIFactory.CreateImage(parent, "Row" + r, new Color(0f, 0f, 0f, 0.35f), size: size);
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -r * h), size);
        var t = back.transform;
        var place = UIFactory.CreateText(t, "Place", "", 22f, TextAlign.MiddleRight, Color.white);
        place.bold = true;
        place.raycastTarget = false;
        place.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(24f, h));
        var chip = UIFactory.CreateImage(t, "Chip", Color.white, size: new Vector2(6f, h - 8f));
        chip.raycastTarget = false;
        chip.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(6f, h - 8f));
        var portrait = UIFactory.CreateImage(t, "Portrait", Color.white, size: new Vector2(h - 4f, h - 4f));
        portrait.raycastTarget = false;
        portrait.preserveAspect = true;
        portrait.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(h - 4f, h - 4f));
        var name = UIFactory.CreateText(t, "Name", "", 20f, TextAlign.MiddleLeft, Color.white);
        name.raycastTarget = false;
        name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(96f, h));
        var gapText = UIFactory.CreateText(t, "Gap", "", 20f, TextAlign.MiddleRight, new Color(1f, 0.86f, 0.2f));
        gapText.bold = true;
        gapText.raycastTarget = false;
        gapText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(70f, h));
        // Names are shown as written, never read as markup.
        place.richText = name.richText = gapText.richText = false;
        return new StandingsRow { root = back.gameObject, back = back, chip = chip, portrait = portrait, place = place, name = name, gap = gapText };
    }

    /// <summary>White on a red plate at the top middle, above the road's horizon: read at a glance, not a word at a time.</summary>
    private static SceneObject BuildWrongWay(Transform root)
    {
        var size = new Vector2(520f, 92f);
        var plate = UIFactory.CreateImage(root, "WrongWay", new Color(0.78f, 0.08f, 0.06f, 0.88f), size: size);
        plate.raycastTarget = false;
        plate.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), size);
        var text = UIFactory.CreateText(plate.transform, "Text", "WRONG WAY!", 64f, TextAlign.MiddleCenter, Color.white);
        text.rectTransform.Stretch();
        text.bold = true;
        text.raycastTarget = false;
        plate.gameObject.SetActive(false);
        return plate.gameObject;
    }

    /// <summary>
    /// The speed in the lower-right corner, beside the kart and below the horizon's road; it stands above the
    /// pedals while the on-screen controls show.
    /// </summary>
    private static void BuildSpeed(Transform root, TouchControlsVisibility touch)
    {
        var size = new Vector2(210f, 86f);
        var rest = new Vector2(-16f, 16f);
        var back = UIFactory.CreateImage(root, "Speed", new Color(0f, 0f, 0f, 0.35f), size: size);
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), rest, size);
        var value = UIFactory.CreateText(back.transform, "Value", "0", 48f, TextAlign.MiddleRight, Color.white);
        value.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, -4f), new Vector2(120f, 56f));
        value.bold = true;
        value.raycastTarget = false;
        var unit = UIFactory.CreateText(back.transform, "Unit", SpeedText.Unit, 24f, TextAlign.MiddleLeft, new Color(1f, 0.86f, 0.2f));
        unit.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, -12f), new Vector2(70f, 44f));
        unit.raycastTarget = false;
        var track = UIFactory.CreateImage(back.transform, "GaugeTrack", new Color(1f, 1f, 1f, 0.2f), size: new Vector2(190f, 14f));
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(190f, 14f));
        var fill = UIFactory.CreateImage(track.transform, "Gauge", new Color(1f, 0.86f, 0.2f), size: new Vector2(190f, 14f));
        fill.rectTransform.Stretch();
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var readout = back.gameObject.AddComponent<SpeedReadout>();
        readout.text = value;
        readout.gauge = fill;
        readout.panel = back.rectTransform;
        readout.restPosition = rest;
        // Above the GAS area's top edge.
        readout.liftedPosition = new Vector2(-16f, 232f);
        readout.lifted = () => touch.shown;
    }

    /// <summary>
    /// The minimap in the lower-left corner, beside the kart and under the horizon, so it never hides the road
    /// ahead; it stands above the steering arrows while the on-screen controls show.
    /// </summary>
    private static void BuildMinimap(Transform root, TouchControlsVisibility touch)
    {
        var size = new Vector2(230f, 170f);
        var rest = new Vector2(16f, 16f);
        var back = UIFactory.CreateImage(root, "Minimap", new Color(0f, 0f, 0f, 0.3f), size: size);
        back.raycastTarget = false;
        back.rectTransform.Place(Vector2.Zero, Vector2.Zero, rest, size);
        var outline = UIFactory.CreateImage(back.transform, "Outline", new Color(1f, 1f, 1f, 0f), size: size);
        outline.rectTransform.Stretch();
        outline.raycastTarget = false;
        var map = back.gameObject.AddComponent<Minimap>();
        map.outline = outline;
        map.area = back.rectTransform;
        map.size = size;
        map.panel = back.rectTransform;
        map.restPosition = rest;
        // Above the steering arrows' top edge.
        map.liftedPosition = new Vector2(16f, 196f);
        map.lifted = () => touch.shown;
    }

    /// <summary>The reset and final-lap notice, at the top middle between the place panel and the clock.</summary>
    private static void BuildNotice(Transform root)
    {
        var size = new Vector2(360f, 64f);
        var plate = UIFactory.CreateImage(root, "NoticePlate", new Color(0f, 0f, 0f, 0.5f), size: size);
        plate.raycastTarget = false;
        plate.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), size);
        var text = UIFactory.CreateText(plate.transform, "Notice", string.Empty, 40f, TextAlign.MiddleCenter, new Color(1f, 0.86f, 0.2f));
        text.rectTransform.Stretch();
        text.bold = true;
        text.raycastTarget = false;
        // The behaviour lives beside the plate so it keeps running while the plate is hidden.
        var notice = UIFactory.CreateRect(root, "RaceNotice").gameObject.AddComponent<RaceNotice>();
        notice.text = text;
        notice.plate = plate.gameObject;
        plate.gameObject.SetActive(false);
    }

    /// <summary>
    /// In a race the arrows drive: a HUD widget that took keyboard focus would also move with them (the gear lever
    /// stayed in reverse after a press of Down). The widgets still follow the pointer and touches.
    /// </summary>
    private static void KeepKeysForDriving(Canvas canvas)
    {
        var none = new Navigation(NavigationMode.None);
        foreach (var widget in canvas.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            widget.navigation = none;
        }
    }

    /// <summary>The pause button under the clock, for the mouse and touches (keys pause with Escape, P or Start).</summary>
    private static void BuildPauseButton(Transform root)
    {
        var size = new Vector2(64f, 64f);
        var button = UIFactory.CreateButton(root, "PauseButton", "II", () => UI_Manager.instance?.TogglePause(), size);
        button.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -88f), size);
        if (button.targetGraphic is Image image) image.color = new Color(0f, 0f, 0f, 0.45f);
    }

    /// <summary>The first race's few keys, in a box under the place panel and the coin count, clear of the road and the kart.</summary>
    private static SceneObject BuildKeyHints(Transform root)
    {
        const float rowHeight = 30f, width = 300f;
        var hints = KeyMap.FirstRaceHints;
        float height = hints.Length * rowHeight + 16f;
        var back = UIFactory.CreateImage(root, "KeyHints", new Color(0f, 0f, 0f, 0.5f), size: new Vector2(width, height));
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, StandingsTop), new Vector2(width, height));
        for (int i = 0; i < hints.Length; i++)
        {
            float y = -8f - i * rowHeight;
            var keys = UIFactory.CreateText(back.transform, "Keys" + i, hints[i].Keys, 22f, TextAlign.MiddleRight, new Color(1f, 0.86f, 0.2f));
            keys.bold = true;
            keys.raycastTarget = false;
            keys.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, y), new Vector2(110f, rowHeight));
            var action = UIFactory.CreateText(back.transform, "Action" + i, hints[i].Action, 22f, TextAlign.MiddleLeft, Color.white);
            action.raycastTarget = false;
            action.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, y), new Vector2(150f, rowHeight));
        }
        var keyHints = back.gameObject.AddComponent<KeyHints>();
        keyHints.group = back.gameObject.AddComponent<CanvasGroup>();
        return back.gameObject;
    }

    /// <summary>The default scheme: steering arrows on the left, pedals and the gear slider on the right.</summary>
    private static SceneObject DefaultPanel(Transform root, GameManager gm)
    {
        var panel = UIFactory.CreateRect(root, "DefaultControlsPanel");
        panel.Stretch();
        SteeringPair(panel.transform);
        var forward = TouchArea(panel.transform, ButtonScript.ForwardTag, "GAS", new RectF(1185f, 120f, 150f, 190f), fromRight: true);
        var back = TouchArea(panel.transform, ButtonScript.BackTag, "REV", new RectF(1030f, 95f, 130f, 130f), fromRight: true);
        forward.Dependant = back;
        back.Dependant = forward;

        var slider = UIFactory.CreateSlider(panel.transform, "GearSlider", 0f, 2f, wholeNumbers: false, value: 1f, size: new Vector2(56f, 220f));
        slider.direction = Engine.UI.Widgets.SliderDirection.BottomToTop;
        slider.GetComponent<RectTransform>()!.Place(LowerRight, new Vector2(0.5f, 0.5f), FromRight(900f, 200f), new Vector2(56f, 220f));
        slider.onValueChanged.AddListener(gm.setVerticalSlider);
        // The factory lays a slider out across; stand its track and handle up for a gear lever.
        slider.transform.Find("Background")?.GetComponent<RectTransform>()?.Stretch(18f, 18f, 0f, 0f);
        slider.transform.Find("Fill Area")?.GetComponent<RectTransform>()?.Stretch(18f, 18f, 0f, 0f);
        if (slider.handleRect is { } handle) handle.sizeDelta = new Vector2(0f, 44f);
        slider.SetValueWithoutNotify(1f);

        var gearbox = UIFactory.CreateImage(panel.transform, "GearBox", Color.white, GearSprite(1), new Vector2(44f, 132f));
        gearbox.rectTransform.Place(LowerRight, new Vector2(0.5f, 0.5f), FromRight(845f, 200f), new Vector2(44f, 132f));
        gearbox.raycastTarget = false;
        var gears = gearbox.gameObject.AddComponent<BrokenControllsSpriteUpdate>();
        gears.GearBox = gearbox;
        gears.Drive = GearSprite(0);
        gears.Neutral = GearSprite(1);
        gears.Reverse = GearSprite(2);
        return panel.gameObject;
    }

    /// <summary>The automatic-throttle scheme: steering and a brake that holds the throttle off while pressed.</summary>
    private static SceneObject AutoPanel(Transform root)
    {
        var panel = UIFactory.CreateRect(root, "AutoControlsPanel");
        panel.Stretch();
        SteeringPair(panel.transform);
        var brake = TouchArea(panel.transform, ButtonScript.BackTag, "BRAKE", new RectF(1170f, 105f, 150f, 150f), fromRight: true);
        brake.viaController = true;
        return panel.gameObject;
    }

    private static (ButtonScript left, ButtonScript right) SteeringPair(Transform parent)
    {
        var left = TouchArea(parent, ButtonScript.LeftTag, "<", new RectF(105f, 105f, 150f, 150f));
        var right = TouchArea(parent, ButtonScript.RightTag, ">", new RectF(280f, 105f, 150f, 150f));
        left.Dependant = right;
        right.Dependant = left;
        return (left, right);
    }

    /// <summary>The lower-right corner: the pedals, the gear lever and the buttons beside them stay on screen at any window shape.</summary>
    private static readonly Vector2 LowerRight = new(1f, 0f);

    /// <summary>A place laid out from the left of the 1280-wide HUD, as an offset from its right edge.</summary>
    private static Vector2 FromRight(float x, float y) => new(x - HudResolution.X, y);

    /// <summary>
    /// A touch area, hit-tested where it is drawn: a rectangle in HUD pixels from the lower-left corner, anchored to
    /// the lower-right corner instead for the right hand's controls.
    /// </summary>
    private static ButtonScript TouchArea(Transform parent, string tag, string label, RectF rect, bool fromRight = false)
    {
        var image = UIFactory.CreateImage(parent, tag, AreaColor, UISprites.circle, new Vector2(rect.width, rect.height));
        image.rectTransform.Place(fromRight ? LowerRight : Vector2.Zero, new Vector2(0.5f, 0.5f),
            fromRight ? FromRight(rect.x, rect.y) : new Vector2(rect.x, rect.y), new Vector2(rect.width, rect.height));
        image.raycastTarget = false;
        image.gameObject.tag = tag;
        var text = UIFactory.CreateText(image.transform, "Label", label, 40f, TextAlign.MiddleCenter, AreaText);
        text.rectTransform.Stretch();
        text.bold = true;
        text.raycastTarget = false;
        var button = image.gameObject.AddComponent<ButtonScript>();
        button.ReferenceResolution = HudResolution;
        button.MyRect = rect;
        button.drawn = image.rectTransform;
        return button;
    }

    private static readonly Sprite?[] GearSprites = new Sprite?[3];

    /// <summary>The gate picture with one slot lit: 0 drive (top), 1 neutral, 2 reverse (bottom).</summary>
    private static Sprite GearSprite(int lit)
    {
        if (GearSprites[lit] is { } cached) return cached;
        var tex = new Texture2D(16, 48, "gearbox" + lit) { filterSmooth = false };
        var back = new Color(0.1f, 0.1f, 0.12f, 0.8f);
        var slot = new Color(0.45f, 0.45f, 0.5f, 0.9f);
        var on = lit == 2 ? new Color(1f, 0.35f, 0.25f) : lit == 1 ? new Color(0.95f, 0.85f, 0.3f) : new Color(0.35f, 0.9f, 0.4f);
        for (int y = 0; y < 48; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int cell = y / 16;
                bool inSlot = x >= 3 && x < 13 && y % 16 >= 3 && y % 16 < 13;
                tex.SetPixel(x, y, inSlot ? (cell == lit ? on : slot) : back);
            }
        }
        tex.Apply();
        return GearSprites[lit] = Sprite.Whole(tex);
    }
}

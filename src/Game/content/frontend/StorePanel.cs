using System.Numerics;
using KartRace.Engine.Animation;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Services;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The store page "Store": three cards held to the left edge (vehicle type, colour, rider) each with its browse
/// arrows, its caption and one buy-or-select button; a column held to the right edge with the coin and nitro
/// counts, nitro and the bonus-break rewards; and between them the kart and rider turning on a stand, drawn by the
/// stage's camera while the page is open.
/// </summary>
public static class StorePanel
{
    public const string StageName = "StoreStage", CameraName = "Main Camera";

    /// <summary>Canvas units kept free between the cards or the column and the window's edge.</summary>
    public const float EdgeMargin = 60f;


    private const float CardWidth = 720f, ColumnWidth = 380f;
    private static readonly Vector2 Arrow = new(96f, 84f), Action = new(300f, 84f), ColumnButton = new(ColumnWidth, 96f);

    public static void Register() => FrontEndPanels.Register(FrontEndPanels.Store, Build);

    public static UiPanel Build(Transform parent)
    {
        StoreContent.Check();
        var panel = MenuUI.Panel(parent, FrontEndPanels.Store);
        var t = panel.transform;
        var store = BuildStage();
        MenuUI.Heading(t, "STORE", 440f, 80f);
        store.mainText = MenuUI.Label(t, "ModeTitle", Store.CareerTitle, 34f, new Vector2(0f, 372f), new Vector2(900f, 50f), MenuUI.Muted, bold: true);

        var kartCard = Card(t, "VehicleCard", 200f, 250f);
        var prevKart = Arrows(kartCard, "Kart", store.OnPrevious_Kart, store.OnNext_Kart, 70f, out store.T_Kart, out var nextKart);
        store.T_PriceKart = Caption(kartCard, "KartPrice", -4f);
        store.ButtonKart = MenuUI.MakeButton(kartCard, "KartAction", "SELECT", new Vector2(-180f, -80f), Action, store.SelectOrPurchaseKart);
        store.statesManager = Stats(kartCard);

        var colourCard = Card(t, "ColourCard", -70f, 250f);
        var prevColour = Arrows(colourCard, "Colour", store.OnPrevious_ATV, store.OnNext_ATV, 70f, out store.T_Colour, out var nextColour);
        store.T_PriceATV = Caption(colourCard, "ColourPrice", -4f);
        store.ButtonATV = MenuUI.MakeButton(colourCard, "ColourAction", "SELECT", new Vector2(0f, -80f), Action, store.SelectOrPurchaseATV);

        var riderCard = Card(t, "RiderCard", -340f, 250f);
        var prevRider = Arrows(riderCard, "Rider", store.OnPrevious_Player, store.OnNext_Player, 70f, out store.T_Player, out var nextRider);
        store.T_PricePlayer = Caption(riderCard, "RiderPrice", -4f);
        store.ButtonPlayer = MenuUI.MakeButton(riderCard, "RiderAction", "SELECT", new Vector2(0f, -80f), Action, store.SelectOrPurchasePlayer);

        // The right column, top down: the counts, nitro, then the rewards while bonus breaks are offered.
        store.T_Money = ColumnLabel(t, "Money", 44f, 70f, 440f, MenuUI.Title);
        store.T_Nitro = ColumnLabel(t, Store.NitroCounterName + "Label", 36f, 56f, 370f, MenuUI.Body);
        var nitro = MenuUI.MakeButton(t, "NitroButton", "BUY NITRO\n" + StoreRules.NitroPrice + " coins", Vector2.Zero, ColumnButton, store.Purchase_Nitro, fontSize: 34f);
        RightOfColumn(nitro.rectTransform, 240f);
        var back = ComingPanel.BackButton(t, -460f);
        var rewards = panel.gameObject.AddComponent<Video_Ad_Store>();
        var freeCoins = RewardButton(panel, "FreeCoinsButton", "FREE 25 COINS\nBONUS BREAK", 110f, rewards.Show_Ad_For_Money);
        var freeNitro = RewardButton(panel, "FreeNitroButton", "FREE NITRO\nBONUS BREAK", -20f, rewards.Show_Ad_For_Nitro);

        // Keys walk the cards as a column: arrows, then the card's button, then the next card; the last row is back.
        // Right from a card's arrows goes over the stand to the column; the column itself is a plain up and down.
        Card(prevKart, nextKart, store.ButtonKart, null, prevColour, nitro);
        Card(prevColour, nextColour, store.ButtonATV, store.ButtonKart, prevRider, nitro);
        Card(prevRider, nextRider, store.ButtonPlayer, store.ButtonATV, back, nitro);
        // Right from back is the column's nearest button, whichever of the rewards show.
        back.navigation = new Navigation(NavigationMode.Automatic, selectOnUp: store.ButtonPlayer, selectOnLeft: store.ButtonPlayer);
        nitro.navigation = new Navigation(NavigationMode.Explicit, selectOnDown: freeCoins, selectOnLeft: nextKart);
        freeCoins.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: nitro, selectOnDown: freeNitro, selectOnLeft: nextColour);
        freeNitro.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: freeCoins, selectOnDown: back, selectOnLeft: nextColour);

        if (store.transform.Find(CameraName)?.GetComponent<StandFraming>() is { } framing)
        {
            framing.leftOf = new[] { kartCard.GetComponent<RectTransform>(), colourCard.GetComponent<RectTransform>(), riderCard.GetComponent<RectTransform>() };
            framing.rightOf = new[] { nitro.rectTransform, freeCoins.rectTransform, freeNitro.rectTransform };
            panel.OnOpenEvent.AddListener(_ => framing.Refresh());
        }
        panel.OnOpenEvent.AddListener(_ => Show(store, true));
        panel.OnCloseEvent.AddListener(_ => Show(store, false));
        panel.firstSelected = prevKart;
        return panel;
    }

    /// <summary>Holds an element to the right edge at a height, keeping its size.</summary>
    private static void RightOfColumn(RectTransform rect, float y) =>
        rect.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-EdgeMargin, y), rect.sizeDelta);

    private static Text ColumnLabel(Transform parent, string name, float size, float height, float y, Engine.Maths.Color colour)
    {
        var label = MenuUI.Label(parent, name, "", size, Vector2.Zero, new Vector2(ColumnWidth, height), colour, TextAlign.MiddleRight, bold: true);
        RightOfColumn(label.rectTransform, y);
        return label;
    }

    /// <summary>A reward button of the store's column: shown while bonus breaks are offered.</summary>
    private static Button RewardButton(UiPanel panel, string name, string label, float y, Action onClick)
    {
        var button = MenuUI.MakeButton(panel.transform, name, label, Vector2.Zero, ColumnButton, onClick, MenuUI.QuietButton, 30f);
        RightOfColumn(button.rectTransform, y);
        var offer = panel.gameObject.AddComponent<Video_Ad_Button_Blink>();
        offer.Button_Ad = button.gameObject;
        return button;
    }

    /// <summary>The stand is drawn only while the store shows; the front end's backdrop hides to let it through.</summary>
    private static void Show(Store store, bool shown)
    {
        if (!store.IsAlive()) return;
        if (shown) store.Refresh();
        var stage = store.transform.Find(CameraName)?.GetComponent<Camera>();
        if (stage is not null) stage.enabled = shown;
        var canvas = SceneObject.Find(FrontEndScene.CanvasName);
        if (canvas is null) return;
        for (int i = 0; i < canvas.transform.childCount; i++)
        {
            var child = canvas.transform.GetChild(i).gameObject;
            if (child.name == FrontEndScene.BackdropName || child.name.StartsWith(FrontEndScene.BandPrefix, StringComparison.Ordinal)) child.SetActive(!shown);
        }
    }

    private static void Card(Button previous, Button next, Button? action, Button? above, Button below, Button column)
    {
        previous.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: above, selectOnDown: action, selectOnRight: next);
        next.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: above, selectOnDown: action, selectOnLeft: previous, selectOnRight: column);
        if (action is not null) action.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: previous, selectOnDown: below, selectOnRight: column);
    }

    /// <summary>A card held to the left edge, whatever the window's shape.</summary>
    private static Transform Card(Transform parent, string name, float y, float height)
    {
        var card = MenuUI.CardRect(parent, name, new Vector2(CardWidth, height));
        card.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(EdgeMargin, y), new Vector2(CardWidth, height));
        return card.transform;
    }

    /// <summary>The browse row: previous, the item's name, next. Returns the previous button (the page's first).</summary>
    private static Button Arrows(Transform card, string name, Action previous, Action next, float y, out Text? label, out Button nextButton)
    {
        var prev = MenuUI.MakeButton(card, name + "Previous", "<", new Vector2(-290f, y), Arrow, previous, MenuUI.QuietButton, 48f);
        label = MenuUI.Label(card, name + "Name", "", 44f, new Vector2(0f, y), new Vector2(460f, 70f), MenuUI.Body, bold: true);
        nextButton = MenuUI.MakeButton(card, name + "Next", ">", new Vector2(290f, y), Arrow, next, MenuUI.QuietButton, 48f);
        return prev;
    }

    private static Text Caption(Transform card, string name, float y) =>
        MenuUI.Label(card, name, "", 34f, new Vector2(0f, y), new Vector2(600f, 50f), MenuUI.Title);

    private static readonly Color BarTrack = new(0.2f, 0.24f, 0.34f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private const float BarX = 212f, BarWidth = 166f, BarHeight = 14f;

    /// <summary>
    /// The vehicle type's ratings right of its button: a caption, a bar out of ten and the figure for each. Every
    /// type has its own bar fills, shown only while it is on display.
    /// </summary>
    private static CarStatesManager Stats(Transform card)
    {
        var holder = new SceneObject("KartStats");
        holder.transform.SetParent(card, false);
        var states = holder.AddComponent<CarStatesManager>();
        var fills = new SceneObject[StoreCatalog.VehicleTypes][];
        for (int type = 0; type < fills.Length; type++) fills[type] = new SceneObject[CarStatesManager.Captions.Length];
        for (int i = 0; i < CarStatesManager.Captions.Length; i++)
        {
            float y = -52f - i * 28f;
            MenuUI.Label(card, "StatCaption" + i, CarStatesManager.Captions[i], 24f, new Vector2(57f, y), new Vector2(134f, 28f), MenuUI.Muted, TextAlign.MiddleLeft);
            var track = UIFactory.CreateImage(card, "StatBar" + i, BarTrack);
            track.raycastTarget = false;
            track.rectTransform.Place(Middle, Middle, new Vector2(BarX, y), new Vector2(BarWidth, BarHeight));
            for (int type = 0; type < fills.Length; type++)
            {
                var fill = UIFactory.CreateImage(track, "Fill" + (type + 1), MenuUI.Title);
                fill.raycastTarget = false;
                fill.type = ImageType.Filled;
                fill.fillMethod = FillMethod.Horizontal;
                fill.fillAmount = CarStatesManager.Share(type + 1, i);
                fill.rectTransform.Stretch();
                fills[type][i] = fill.gameObject;
            }
            states.carStates[i] = MenuUI.Label(card, "StatValue" + i, "", 24f, new Vector2(331f, y), new Vector2(38f, 28f), MenuUI.Body, TextAlign.MiddleRight, bold: true);
        }
        states.car1States = fills[0];
        states.car2States = fills[1];
        states.car3States = fills[2];
        return states;
    }

    /// <summary>The stand with the three vehicle types and their riders, its camera and light, and the store behaviour.</summary>
    private static Store BuildStage()
    {
        var root = new SceneObject(StageName);
        var store = root.AddComponent<Store>();
        store.catalog = StoreContent.Catalog;
        store.vehicleNames = StoreContent.VehicleNames;

        var cameraObject = new SceneObject(CameraName) { tag = "MainCamera" };
        cameraObject.transform.SetParent(root.transform, false);
        // Left of the stand and far enough back that the stand sits between the cards and the column (framed
        // again for each window shape when the page shows).
        cameraObject.transform.localPosition = new Vector3(-1.7f, 4.9f, -17f);
        cameraObject.transform.LookAt(new Vector3(-1.7f, 1f, 0f));
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 35f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = MenuUI.Backdrop;
        cam.enabled = false;
        cameraObject.AddComponent<StandFraming>();
        store.CT = cameraObject.AddComponent<Colors_Textures>();
        store.CT.Use(StoreContent.Lists);

        var sun = new SceneObject("StandLight");
        sun.transform.SetParent(root.transform, false);
        sun.transform.localRotation = Quat.Euler(40f, 30f, 0f);
        sun.AddComponent<Light>();

        var lit = new Material("stand lit");
        var stand = new MeshBuilder();
        var rim = new Color(MenuUI.Title.r * 0.8f, MenuUI.Title.g * 0.8f, MenuUI.Title.b * 0.8f);
        stand.AddCylinderX(Vector3.Zero, 2.9f, 0.3f, 28, rim, new Color(0.3f, 0.35f, 0.48f), Quat.Euler(0f, 0f, 90f));
        stand.AddCylinderX(new Vector3(0f, 0.155f, 0f), 2.6f, 0.02f, 28, new Color(0.36f, 0.42f, 0.56f), new Color(0.36f, 0.42f, 0.56f), Quat.Euler(0f, 0f, 90f));
        var standObject = stand.AddVisual("Stand", root.transform, lit);
        standObject.transform.localPosition = new Vector3(0f, -0.15f, 0f);

        var turntable = new SceneObject("Turntable");
        turntable.transform.SetParent(root.transform, false);
        turntable.transform.localRotation = Quat.Euler(0f, 200f, 0f);
        turntable.AddComponent<StandTurner>();

        store.riderPaint = KartPaint.Plain(lit, Color.white);
        store.hubPaint = KartPaint.Plain(lit, Color.white);
        for (int type = 0; type < StoreCatalog.VehicleTypes; type++)
        {
            store.bodyPaint[type] = KartPaint.Plain(lit, Color.white);
            store.kartModels[type] = StandKart(turntable.transform, type, lit, store);
        }
        return store;
    }

    /// <summary>One vehicle type on the stand: its body, wheels and rider, painted by the store's shared materials.</summary>
    private static SceneObject StandKart(Transform parent, int type, Material lit, Store store)
    {
        var model = KartModels.Build(type, KartModels.Palette[0]);
        var root = new SceneObject(StoreContent.VehicleNames[type]);
        root.transform.SetParent(parent, false);
        var body = model.Body.AddVisual(KartDressing.BodyName, root.transform, lit);
        body.GetComponent<MeshRenderer>()!.sharedMaterials = new[] { lit, store.bodyPaint[type]! };
        var wheel = model.Wheel.Build("StandWheel");
        for (int i = 0; i < model.WheelPositions.Length; i++)
        {
            var w = new SceneObject(KartDressing.WheelPrefix + i);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = model.WheelPositions[i];
            w.AddComponent<MeshFilter>().sharedMesh = wheel;
            w.AddComponent<MeshRenderer>().sharedMaterials = new[] { lit, store.hubPaint! };
        }
        var pivot = new SceneObject(KartDressing.RiderName);
        pivot.transform.SetParent(root.transform, false);
        pivot.transform.localPosition = model.RiderSeat;
        var mesh = model.Rider.AddVisual(KartDressing.RiderMeshName, pivot.transform, lit);
        mesh.transform.localPosition = -model.RiderSeat;
        mesh.GetComponent<MeshRenderer>()!.sharedMaterials = new[] { lit, store.riderPaint! };
        var animator = pivot.AddComponent<Animator>();
        pivot.AddComponent<RiderPose>();
        var pose = pivot.AddComponent<StoreAnimation>();
        pose.animations = StoreContent.Poses;
        pose.store = store;
        pose.animator = animator;
        return root;
    }
}

using System.Globalization;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend;

/// <summary>
/// The store's screen: browsing the vehicle types, the colours of the type on display and the rider skins on a
/// turning stand, buying and selecting each through <see cref="StoreRules"/> (so nothing is selected without being
/// owned or paid for), nitro, the coin count and the game-mode title. The display changes the stand's shared
/// paint materials; the race scenes paint their karts from the saved choice.
/// </summary>
public sealed partial class Store
{
    public const string CareerTitle = "WORLD TOUR RACE", OnlineTitle = "ONLINE RACE";
    public const string NitroCounterName = "NitroCounter";

    public static Store? instance;

    public int SelectedATV, SelectedPlayer;
    public int CurrentATV, CurrentPlayer;
    public int currentKartSelected;

    public StoreCatalog? catalog;
    public Colors_Textures? CT;
    public string[] vehicleNames = { "ATV", "KART", "RACER" };

    /// <summary>The stand's model of each vehicle type, and the paint of each one's bodywork.</summary>
    public SceneObject?[] kartModels = new SceneObject?[3];
    public Material?[] bodyPaint = new Material?[3];
    public Material? riderPaint, hubPaint;
    public CarStatesManager? statesManager;

    public Text? T_PriceATV, T_PricePlayer, T_PriceKart, T_Money, T_Kart, T_Colour, T_Player, T_Nitro, mainText;
    public Button? ButtonATV, ButtonPlayer, ButtonKart;

    /// <summary>Resets ownership and money at the start: a debug build's switch, ignored in a release build.</summary>
    public bool resetData;

    private int _shownMoney = int.MinValue, _shownNitro = int.MinValue;

    public int Money
    {
        get => PlayerKeys.Current_Money.Get();
        set => PlayerKeys.Current_Money.Set(value);
    }

    private int ColourCount => CT?.ColourCount ?? 0;
    private int SkinCount => CT?.Tex_Player.Count ?? 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (resetData) StoreRules.ResetOwnership();
        StoreRules.PrepareStart();
        Time.timeScale = 1f;
        Refresh();
    }

    /// <summary>Back to the saved choice: what the store shows when it opens.</summary>
    public void Refresh()
    {
        SelectedATV = CurrentATV = StoreRules.SelectedColour(ColourCount);
        SelectedPlayer = CurrentPlayer = StoreRules.SelectedSkin(SkinCount);
        SelectKart(StoreRules.SelectedVehicle());
        Show_Color_Player();
        ShowTitle();
        UpdateTexts();
    }

    protected override void Update() => UpdateTexts();

    /// <summary>The coin and nitro counts, rewritten only when they change.</summary>
    public void UpdateTexts()
    {
        int money = Money;
        if (money != _shownMoney && T_Money is not null)
        {
            _shownMoney = money;
            T_Money.text = money.ToString(CultureInfo.InvariantCulture) + " Coins";
        }
        int nitro = PlayerKeys.Nitro.Get();
        if (nitro != _shownNitro && T_Nitro is not null)
        {
            _shownNitro = nitro;
            T_Nitro.text = "NITRO x" + nitro.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- vehicle types ----

    /// <summary>Shows vehicle type <paramref name="t"/> on the stand, then its colour and its state.</summary>
    public void SelectKart(int t)
    {
        if (t < 0 || t >= StoreCatalog.VehicleTypes) t = 0;
        currentKartSelected = t;
        for (int i = 0; i < kartModels.Length; i++)
        {
            if (kartModels[i].IsAlive()) kartModels[i]!.SetActive(i == t);
        }
        statesManager?.SwitchStates(t + 1);
        Show_Kart();
        // The colour on display belongs to the type on display.
        Show_Color_ATV();
    }

    public void OnNext_Kart() => SelectKart(StoreRules.Browse(currentKartSelected, 1, StoreCatalog.VehicleTypes));

    public void OnPrevious_Kart() => SelectKart(StoreRules.Browse(currentKartSelected, -1, StoreCatalog.VehicleTypes));

    public void SelectOrPurchaseKart()
    {
        if (catalog is null) return;
        Outcome(StoreRules.SelectOrPurchaseVehicle(currentKartSelected, catalog));
        Show_Kart();
        UpdateTexts();
    }

    private void Show_Kart()
    {
        int t = currentKartSelected;
        if (T_Kart is not null) T_Kart.text = t < vehicleNames.Length ? vehicleNames[t] : "";
        var display = StoreRules.VehicleDisplay(t);
        if (T_PriceKart is not null) T_PriceKart.text = StoreRules.Caption(display, catalog?.CarPrice(t) ?? 0);
        SetAction(ButtonKart, display);
    }

    // ---- colours ----

    public void OnNext_ATV()
    {
        CurrentATV = StoreRules.Browse(CurrentATV, 1, ColourCount);
        Show_Color_ATV();
    }

    public void OnPrevious_ATV()
    {
        CurrentATV = StoreRules.Browse(CurrentATV, -1, ColourCount);
        Show_Color_ATV();
    }

    /// <summary>Selects the colour on display when it is owned in the type on display, else buys it.</summary>
    public void SelectOrPurchaseATV()
    {
        if (catalog is null) return;
        Outcome(StoreRules.SelectOrPurchaseColour(currentKartSelected, CurrentATV, catalog));
        SelectedATV = StoreRules.SelectedColour(ColourCount);
        Show_Color_ATV();
        UpdateTexts();
    }

    public void Show_Color_ATV()
    {
        int t = currentKartSelected;
        if (CT is not null)
        {
            if (bodyPaint[t] is { } paint) paint.mainTexture = CT.Colour(t, CurrentATV);
            if (hubPaint is not null) hubPaint.mainTexture = CT.Colour(0, CurrentATV);
        }
        var display = StoreRules.ColourDisplay(t, CurrentATV, ColourCount);
        if (T_PriceATV is not null) T_PriceATV.text = StoreRules.Caption(display, catalog?.PriceATV ?? 0);
        if (T_Colour is not null) T_Colour.text = "COLOUR " + Counter(CurrentATV, ColourCount);
        SetAction(ButtonATV, display);
    }

    // ---- rider skins ----

    public void OnNext_Player()
    {
        CurrentPlayer = StoreRules.Browse(CurrentPlayer, 1, SkinCount);
        Show_Color_Player();
    }

    public void OnPrevious_Player()
    {
        CurrentPlayer = StoreRules.Browse(CurrentPlayer, -1, SkinCount);
        Show_Color_Player();
    }

    public void SelectOrPurchasePlayer()
    {
        if (catalog is null) return;
        Outcome(StoreRules.SelectOrPurchaseSkin(CurrentPlayer, catalog));
        SelectedPlayer = StoreRules.SelectedSkin(SkinCount);
        Show_Color_Player();
        UpdateTexts();
    }

    public void Show_Color_Player()
    {
        if (CT is not null && riderPaint is not null) riderPaint.mainTexture = CT.Skin(CurrentPlayer);
        var display = StoreRules.SkinDisplay(CurrentPlayer, SkinCount);
        if (T_PricePlayer is not null) T_PricePlayer.text = StoreRules.Caption(display, catalog?.PricePlayer ?? 0);
        if (T_Player is not null) T_Player.text = "RIDER " + Counter(CurrentPlayer, SkinCount);
        SetAction(ButtonPlayer, display);
    }

    // ---- nitro, modes, messages ----

    public void Purchase_Nitro()
    {
        Outcome(StoreRules.PurchaseNitro());
        if (SceneObject.Find(NitroCounterName)?.GetComponent<Text>() is { } counter)
            counter.text = PlayerKeys.Nitro.Get().ToString(CultureInfo.InvariantCulture);
        UpdateTexts();
    }

    public void SetCareer()
    {
        if (mainText is not null) mainText.text = CareerTitle;
        timeTrial = false;
        gameMode = GameMode.Career;
    }

    public void SetTimeTrial()
    {
        timeTrial = true;
        gameMode = GameMode.TimeTrial;
    }

    public void SetMultiplayer()
    {
        if (mainText is not null) mainText.text = OnlineTitle;
        timeTrial = false;
        gameMode = GameMode.Multiplayer;
    }

    /// <summary>The title of the mode the player came from.</summary>
    public void ShowTitle()
    {
        if (mainText is null) return;
        mainText.text = gameMode == GameMode.Multiplayer ? OnlineTitle : CareerTitle;
    }

    /// <summary>A purchase sparkles on the button that made it; too few coins says so.</summary>
    private static void Outcome(StoreOutcome outcome)
    {
        if (outcome == StoreOutcome.NotEnoughCoins) NoEnoughMoney();
        else if (outcome == StoreOutcome.Bought) Widgets.ScreenSpark.Show();
    }

    public static void NoEnoughMoney() => MessageBox.Show(StoreRules.NotEnoughCoins, MessageBox.DefaultButton, null);

    /// <summary>
    /// The tints of an action button whose item is already in use: dimmed, so it does not look like a press is
    /// waiting there. It stays selectable, or the keys would lose their place the moment the player selects it.
    /// </summary>
    public static readonly ColorBlock InUseColors = new(
        new Color(0.5f, 0.55f, 0.62f), new Color(0.56f, 0.61f, 0.69f), new Color(0.45f, 0.48f, 0.55f), new Color(0.7f, 0.75f, 0.85f),
        ColorBlock.Default.disabledColor);

    /// <summary>The action button of an item: buy it, select it, or say it is the one in use.</summary>
    private static void SetAction(Button? button, ItemDisplay display)
    {
        if (button?.transform.Find("Text")?.GetComponent<Text>() is not { } label) return;
        label.text = display switch { ItemDisplay.ForSale => "BUY", ItemDisplay.Purchased => "SELECT", _ => "SELECTED" };
        button.colors = display == ItemDisplay.Selected ? InUseColors : ColorBlock.Default;
    }

    private static string Counter(int index, int count) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
}

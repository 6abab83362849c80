using System.Globalization;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Kart;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Race.Finish;

/// <summary>
/// The finish screen "Gameplay_Finished": a caption by outcome, the player's place and time, and buttons that go
/// on (only where a next level exists), try again or go home, each through the race's menu actions. Space presses
/// the default button of what is shown: Next after a win, the retry button otherwise.
/// </summary>
public sealed class FinalMenuScript : Behaviour
{
    public const string WonCaption = "Finished!", LostCaption = "Try again";

    /// <summary>The caption; the finish rule may replace it ("Awesome", "Good", "Game Complete!").</summary>
    public Text? T_Final;
    /// <summary>The player's place and race time.</summary>
    public Text? ResultLine;
    public Text? T_Reward, T_Total;
    /// <summary>Goes on to the next level; shown after a win where a next level exists.</summary>
    public SceneObject? ButtonNext;
    /// <summary>Tries the level again; shown after a loss in the retry button's place, which a lost circuit hides.</summary>
    public SceneObject? ButtonRestart;
    /// <summary>Races the level again after a win.</summary>
    public SceneObject? RetryRaceButton;
    public SceneObject? HomeBtn;
    /// <summary>The way home after a loss, which hides <see cref="HomeBtn"/>: without it only Escape would leave.</summary>
    public SceneObject? LostHomeButton;
    /// <summary>The coin buttons of a lost and a won race: a rewarded video pays them, so without one they stay hidden.</summary>
    public SceneObject? Button25, Button75;
    public UI_Manager? UM;

    public bool Won { get; private set; }

    /// <summary>Coins a break on a lost race's reward button pays.</summary>
    public const int LostRaceReward = 25;

    /// <summary>The reward button's break was watched and paid: the button is gone for this finish.</summary>
    public bool BreakRewardPaid { get; private set; }

    private bool _selected;

    protected override void Start() => UM ??= FindManager();

    private static UI_Manager? FindManager() => GameManager.gamemanager?.GetComponent<UI_Manager>() ?? UI_Manager.instance;

    /// <summary>Sets the screen up for the outcome; the finish rule then writes its own captions over it.</summary>
    public void Show(bool win)
    {
        Won = win;
        _selected = false;
        BreakRewardPaid = false;
        if (T_Final is not null) T_Final.text = win ? WonCaption : LostCaption;
        if (win) OnWin();
        else OnLose();
        RetryRaceButton?.SetActive(win);
        HomeBtn?.SetActive(true);
        if (ResultLine is not null) ResultLine.text = DescribeResult(PlayerArrival());
        if (T_Reward is not null) T_Reward.text = "";
        ShowTotal();
    }

    public void OnWin()
    {
        ButtonNext?.SetActive(UI_Manager.NextLevelExists());
        ButtonRestart?.SetActive(false);
        LostHomeButton?.SetActive(false);
        Button25?.SetActive(false);
        Button75?.SetActive(false);
    }

    public void OnLose()
    {
        ButtonNext?.SetActive(false);
        ButtonRestart?.SetActive(true);
        LostHomeButton?.SetActive(true);
        Button25?.SetActive(false);
        Button75?.SetActive(false);
    }

    /// <summary>"2nd  01:35:20": the player's place and race time as the finish recorded them.</summary>
    public static string DescribeResult(Arrival? arrival)
    {
        if (arrival is not { } a) return RaceClockFormat.Format(Chronometer.tiempo);
        string time = RaceClockFormat.Format(a.Time);
        return a.Place < 1 ? time : Ordinal(a.Place) + "  " + time;
    }

    private static Arrival? PlayerArrival()
    {
        var gm = GameManager.gamemanager;
        var player = PlayerCar.player;
        if (gm is null || player is null) return null;
        for (int i = 0; i < gm.arrivals.Count; i++)
        {
            if (ReferenceEquals(gm.arrivals[i].Car, player)) return gm.arrivals[i];
        }
        return null;
    }

    public static string Ordinal(int place)
    {
        string suffix = (place % 100) is >= 11 and <= 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>The button Space and the first key press act on: Next when shown, else a retry, else home.</summary>
    public SceneObject? DefaultButton()
    {
        if (ButtonNext is { activeInHierarchy: true }) return ButtonNext;
        if (RetryRaceButton is { activeInHierarchy: true }) return RetryRaceButton;
        if (ButtonRestart is { activeInHierarchy: true }) return ButtonRestart;
        if (HomeBtn is { activeInHierarchy: true }) return HomeBtn;
        return LostHomeButton is { activeInHierarchy: true } ? LostHomeButton : null;
    }

    /// <summary>
    /// The coins a reward button's break pays now: a won career race doubles what it earned, a lost one pays
    /// <see cref="LostRaceReward"/>; nothing in the time trial, online, or once paid.
    /// </summary>
    public int BreakReward()
    {
        var gm = GameManager.gamemanager;
        if (BreakRewardPaid || gm is null || gm.multiplayer || gm.LevelGameMode == GameManager.levelMode.timeTrial) return 0;
        return Won ? gm.RaceEarnings : LostRaceReward;
    }

    /// <summary>The reward button: a bonus break, and its coins when it was watched to the end.</summary>
    public void OnClick_BreakReward()
    {
        int coins = BreakReward();
        if (coins <= 0) return;
        Services.admanager.instance.ShowRewardedVideAdGeneric(PayBreakReward, "+" + coins.ToString(CultureInfo.InvariantCulture) + " coins");
    }

    /// <summary>Pays the reward button's coins once, saves, and shows them on the screen.</summary>
    public void PayBreakReward()
    {
        int coins = BreakReward();
        if (coins <= 0) return;
        BreakRewardPaid = true;
        Progress.PlayerKeys.Current_Money.Add(coins);
        Progress.PlayerKeys.Save();
        if (T_Reward is not null) T_Reward.text = coins.ToString(CultureInfo.InvariantCulture) + " Coins Awarded";
        ShowTotal();
        ShowRewardButtons();
        if (DefaultButton() is { } next) EventSystem.Ensure().SetSelectedGameObject(next);
    }

    private int _shownTotal = int.MinValue;

    /// <summary>The player's coins, as saved; rewritten only when they change (the win is paid after the screen shows).</summary>
    public void ShowTotal()
    {
        int money = Progress.PlayerKeys.Current_Money.Get();
        if (T_Total is null || money == _shownTotal) return;
        _shownTotal = money;
        T_Total.text = "YOUR COINS  " + money.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowRewardButtons()
    {
        bool offered = Services.admanager.RewardsOffered && BreakReward() > 0;
        SetShown(Button75, offered && Won);
        SetShown(Button25, offered && !Won);
    }

    private static void SetShown(SceneObject? button, bool shown)
    {
        if (button is not null && button.activeSelf != shown) button.SetActive(shown);
    }

    /// <summary>Space between the centres of the bottom row's buttons, in canvas units.</summary>
    public const float ButtonSpacing = 380f;

    private readonly SceneObject?[] _row = new SceneObject?[3];

    /// <summary>
    /// Centres the bottom row on what it shows (retry, home, next): the outcome and the finish rule hide some,
    /// and a pair left in the places of three would sit off to one side.
    /// </summary>
    public void ArrangeButtons()
    {
        int n = 0;
        if (RetryRaceButton is { activeSelf: true }) _row[n++] = RetryRaceButton;
        else if (ButtonRestart is { activeSelf: true }) _row[n++] = ButtonRestart;
        if (HomeBtn is { activeSelf: true }) _row[n++] = HomeBtn;
        else if (LostHomeButton is { activeSelf: true }) _row[n++] = LostHomeButton;
        if (ButtonNext is { activeSelf: true }) _row[n++] = ButtonNext;
        for (int i = 0; i < n; i++)
        {
            if (_row[i]!.GetComponent<RectTransform>() is not { } rect) continue;
            float x = (i - (n - 1) * 0.5f) * ButtonSpacing;
            if (rect.anchoredPosition.X != x) rect.anchoredPosition = new System.Numerics.Vector2(x, rect.anchoredPosition.Y);
        }
    }

    protected override void Update()
    {
        ShowTotal();
        ArrangeButtons();
        var gm = GameManager.gamemanager;
        if (gm is null || !gm.FinishScreenReady) return;
        ShowRewardButtons();
        if (!_selected)
        {
            // Keys and the gamepad start from the default button as soon as the screen takes input.
            _selected = true;
            if (DefaultButton() is { } first) EventSystem.Ensure().SetSelectedGameObject(first);
        }
        // Keys belong to a bonus break while it shows.
        if (Services.BonusBreak.IsShowing) return;
        if (Input.GetKeyUp(Key.Space)) DefaultButton()?.GetComponent<Button>()?.onClick.Invoke();
    }

    public void OnClick_Restart()
    {
        UM ??= FindManager();
        UM?.On_Restart();
    }

    public void OnClick_Next()
    {
        UM ??= FindManager();
        UM?.On_Next();
    }

    public void OnClick_Main() => FindManager()?.On_Main_Menu();

    public void OnClick_Store() => FindManager()?.On_Store();
}

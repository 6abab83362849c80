using System.Globalization;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend;

/// <summary>
/// The daily reward page: five day tiles of the current run, the collect button while a bonus is due, and the
/// countdown to midnight while it is not (ticking whenever the page is enabled). The main panel's daily-bonus
/// button dims and shows the same countdown. The rules are <see cref="DailyRewardRules"/>, on the engine's clock.
/// </summary>
public sealed class DailyRewardManager : Behaviour
{
    public DailyRewardButton?[] RewardButtons = Array.Empty<DailyRewardButton?>();
    public Text? T1;
    public SceneObject? Timer;
    public Button? CollectButton;
    public Text? T_Result;

    /// <summary>The main panel's daily-bonus button: dimmed while nothing is due.</summary>
    public CanvasGroup? CG;
    public Text? buttonText;
    public string buttonLabel = "DAILY REWARD";

    public int RewardToGive, RewardCollectDay, CollectedRewards;

    private int _shownSecond = -1;

    protected override void Start()
    {
        DailyRewardRules.BreakRunIfMissed(Time.Now);
        CompareDates();
    }

    protected override void OnEnable()
    {
        _shownSecond = -1;
        if (T_Result is not null) T_Result.text = "";
        ShowPopup();
    }

    public bool IsDailyBonus() => DailyRewardRules.IsDue(Time.Now);

    /// <summary>The tiles of the current run and which one can be collected now.</summary>
    public void ShowPopup()
    {
        var now = Time.Now;
        CollectedRewards = DailyRewardRules.RunLength(now);
        var tiles = DailyRewardRules.Tiles(CollectedRewards, DailyRewardRules.IsDue(now));
        for (int b = 0; b < RewardButtons.Length && b < tiles.Length; b++)
        {
            var tile = tiles[b];
            RewardButtons[b]?.Show(tile);
            if (tile.State == RewardTileState.Current)
            {
                RewardToGive = tile.Coins;
                RewardCollectDay = tile.Day;
            }
        }
        CompareDates();
    }

    /// <summary>Collects today's bonus (doubled after a rewarded video); nothing when none is due.</summary>
    public void CollectDailyReward(bool FromDoubled)
    {
        int paid = DailyRewardRules.Collect(Time.Now, FromDoubled);
        if (T_Result is not null)
            T_Result.text = paid > 0 ? "+" + paid.ToString(CultureInfo.InvariantCulture) + " Coins" : "Already collected today";
        ShowPopup();
        if (paid > 0 && T_Result is not null) Widgets.ScreenSpark.ShowAt(T_Result.rectTransform);
    }

    /// <summary>Due: the collect button and a bright daily-bonus button. Not due: the countdown and a dimmed one.</summary>
    public void CompareDates()
    {
        bool due = IsDailyBonus();
        Timer?.SetActive(!due);
        CollectButton?.gameObject.SetActive(due);
        if (CG is not null) CG.alpha = due ? 1f : 0.7f;
        if (due && buttonText is not null) buttonText.text = buttonLabel;
        _shownSecond = -1;
        CheckRemainingTime();
    }

    // PERF: every frame while enabled; the texts change once a second.
    protected override void Update() => CheckRemainingTime();

    /// <summary>The countdown to midnight, and the button's state once the bonus falls due.</summary>
    public void CheckRemainingTime()
    {
        var now = Time.Now;
        int second = now.Hour * 3600 + now.Minute * 60 + now.Second;
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (IsDailyBonus())
        {
            // Midnight passed with the page open: tomorrow's tile is today's now.
            if (Timer is not null && Timer.activeSelf) ShowPopup();
            return;
        }
        string left = DailyRewardRules.Countdown(now);
        if (T1 is not null) T1.text = left;
        if (buttonText is not null) buttonText.text = "NEXT BONUS  " + left;
    }
}

/// <summary>A day tile of the reward popup: its day, its coins and whether it is collected, the one to collect, or to come.</summary>
public sealed class DailyRewardButton : Behaviour
{
    public int DayValue, RewardValue;
    public Text? TReward, TCollected, T_Day;
    public CanvasGroup? CG;

    public void Show(RewardTile tile)
    {
        DayValue = tile.Day;
        RewardValue = tile.Coins;
        if (T_Day is not null) T_Day.text = "Day " + tile.Day.ToString(CultureInfo.InvariantCulture);
        if (TReward is not null) TReward.text = tile.Coins.ToString(CultureInfo.InvariantCulture) + "\n Coins";
        switch (tile.State)
        {
            case RewardTileState.Collected: CollectedReward(); break;
            case RewardTileState.Current: CurrentReward(); break;
            case RewardTileState.Tomorrow: TomorrowReward(); break;
            default: NextReward(); break;
        }
    }

    public void CollectedReward() => State(1f, "COLLECTED");

    public void CurrentReward() => State(1f, "UNLOCKED");

    public void NextReward() => State(0.6f, "Locked");

    /// <summary>Today's bonus is taken: the next tile opens at midnight, and says so.</summary>
    public void TomorrowReward() => State(0.85f, TomorrowText);

    public const string TomorrowText = "TOMORROW";

    private void State(float alpha, string caption)
    {
        if (CG is not null) CG.alpha = alpha;
        if (TCollected is not null) TCollected.text = caption;
    }
}

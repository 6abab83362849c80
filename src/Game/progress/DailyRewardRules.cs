using System.Globalization;

namespace KartRace.Game.Progress;

/// <summary>A day tile of the reward popup: its day in the run, its coins and its state.</summary>
public readonly record struct RewardTile(int Day, int Coins, RewardTileState State);

/// <summary>
/// Current is the tile to collect now; Tomorrow is the next one while today's is already taken (it opens at
/// midnight); Locked are the later ones.
/// </summary>
public enum RewardTileState { Collected, Current, Locked, Tomorrow }

/// <summary>
/// The daily bonus: due once per calendar day from the first midnight after the last collection; a run of
/// consecutive days raises it; a missed day, or a clock set back before the last collection, breaks the run. All
/// dates are local.
/// </summary>
public static class DailyRewardRules
{
    public const int TilesShown = 5;

    private static readonly int[] Table = { 50, 75, 100, 125, 150 };

    /// <summary>Coins of the given day of a run (1 is the first): 50, 75, 100, 125, then 150.</summary>
    public static int Coins(int day) => Table[Math.Clamp(day, 1, Table.Length) - 1];

    /// <summary>The stored date of the last collection; a date no calendar has reads as the keys' absent date.</summary>
    public static DateTime LastReward()
    {
        int year = PlayerKeys.RewardYear.Get(), month = PlayerKeys.RewardMonth.Get(), day = PlayerKeys.RewardDay.Get();
        return DateOf(year, month, day);
    }

    /// <summary>Midnight of year, month and day; a day past the month's end is its last day; nonsense gives 1 January 2018.</summary>
    public static DateTime DateOf(int year, int month, int day)
    {
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1)
            return new DateTime(PlayerKeys.RewardYear.Absent, PlayerKeys.RewardMonth.Absent, PlayerKeys.RewardDay.Absent);
        return new DateTime(year, month, Math.Min(day, DateTime.DaysInMonth(year, month)));
    }

    /// <summary>A clock set back puts the last collection after today: it counts as a broken run and a bonus due.</summary>
    public static bool ClockBack(DateTime last, DateTime now) => last > now.Date;

    public static bool IsDue(DateTime last, DateTime now) => now.Date > last || ClockBack(last, now);

    /// <summary>The run is broken when a whole day passed without a collection, or the clock went back.</summary>
    public static bool RunBroken(DateTime last, DateTime now) => now.Date > last.AddDays(1) || ClockBack(last, now);

    public static bool IsDue(DateTime now) => IsDue(LastReward(), now);

    /// <summary>Clears a broken run (and saves); true when it was broken.</summary>
    public static bool BreakRunIfMissed(DateTime now)
    {
        if (!RunBroken(LastReward(), now) || PlayerKeys.CollectedRewards.Get() == 0) return false;
        PlayerKeys.CollectedRewards.Set(0);
        PlayerKeys.Save();
        return true;
    }

    /// <summary>Days collected in the current run as of now (0 when it is broken).</summary>
    public static int RunLength(DateTime now) => RunBroken(LastReward(), now) ? 0 : Math.Max(0, PlayerKeys.CollectedRewards.Get());

    /// <summary>
    /// The five tiles shown for a run of <paramref name="collected"/> days: days 1-5 for 0-4, 6-10 for 5-9, ...
    /// The day after the run is the one to collect while a bonus is <paramref name="due"/>, else tomorrow's.
    /// </summary>
    public static RewardTile[] Tiles(int collected, bool due = true)
    {
        collected = Math.Max(0, collected);
        var tiles = new RewardTile[TilesShown];
        int first = collected / TilesShown * TilesShown + 1;
        for (int b = 0; b < TilesShown; b++)
        {
            int day = first + b;
            var state = day <= collected ? RewardTileState.Collected
                : day != collected + 1 ? RewardTileState.Locked
                : due ? RewardTileState.Current : RewardTileState.Tomorrow;
            tiles[b] = new RewardTile(day, Coins(day), state);
        }
        return tiles;
    }

    /// <summary>
    /// Collects today's bonus when one is due, doubled when asked (after a rewarded video): the run grows by one,
    /// today becomes the last collection, the coins are paid and saved. Returns the coins paid, 0 when no bonus is
    /// due (a second press the same day, or a video reward that arrives after the bonus was taken).
    /// </summary>
    public static int Collect(DateTime now, bool doubled)
    {
        if (!IsDue(now)) return 0;
        int day = RunLength(now) + 1;
        int coins = Coins(day) * (doubled ? 2 : 1);
        PlayerKeys.CollectedRewards.Set(day);
        PlayerKeys.RewardDay.Set(now.Day);
        PlayerKeys.RewardMonth.Set(now.Month);
        PlayerKeys.RewardYear.Set(now.Year);
        PlayerKeys.Current_Money.Add(coins);
        PlayerKeys.Save();
        return coins;
    }

    /// <summary>Time left until the next midnight.</summary>
    public static TimeSpan UntilMidnight(DateTime now) => now.Date.AddDays(1) - now;

    /// <summary>The countdown as hh:mm:ss with white colons; whole seconds rounded up, so it never shows 00:00:00 before midnight.</summary>
    public static string Countdown(DateTime now)
    {
        var left = UntilMidnight(now);
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        const string colon = " <color=white>:</color> ";
        return StoreRules.Simplify((int)(seconds / 3600)) + colon + StoreRules.Simplify((int)(seconds / 60 % 60)) + colon +
            StoreRules.Simplify((int)(seconds % 60));
    }
}

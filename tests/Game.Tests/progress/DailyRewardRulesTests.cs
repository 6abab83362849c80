/*
 * Checks the daily bonus: when it is due, what it pays, how a run of days grows or breaks, and
 * what the tiles and the countdown show. The tests pass the time in, so they do not depend on the
 * real clock. Collect adds the coins and saves the run length and the reward's date, and the later
 * calls in a test judge their own time against that date. The order of the calls therefore matters
 * within a test, while PrefsSandbox keeps the tests apart.
 */
using KartRace.Game.Progress;

namespace KartRace.Game.Tests.Progress;

public sealed class DailyRewardRulesTests : PrefsSandbox
{
    /// <summary>
    /// The hour defaults to noon, well away from midnight, where the calendar day and with it the
    /// result changes.
    /// </summary>
    private static DateTime At(int y, int m, int d, int h = 12, int min = 0, int s = 0) => new(y, m, d, h, min, s);

    [Fact]
    public void FreshInstall_IsDue_ShowingDays1To5_WithDay1ToCollect()
    {
        Assert.True(DailyRewardRules.IsDue(At(2026, 12, 25)));
        var tiles = DailyRewardRules.Tiles(DailyRewardRules.RunLength(At(2026, 12, 25)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, tiles.Select(t => t.Day));
        Assert.Equal(RewardTileState.Current, tiles[0].State);
        Assert.Equal(50, tiles[0].Coins);
        Assert.All(tiles[1..], t => Assert.Equal(RewardTileState.Locked, t.State));
    }

    [Fact]
    public void ConsecutiveDays_Pay50_75_100_125_150_ThenStay150_OnTilesOfDays6To10()
    {
        var paid = new List<int>();
        for (int d = 0; d < 7; d++) paid.Add(DailyRewardRules.Collect(At(2026, 3, 1).AddDays(d), doubled: false));
        // Pay is 50 plus 25 for each further day, held at 150 from day 5. The total checked below
        // is 50 + 75 + 100 + 125 + 3 * 150 = 800.
        Assert.Equal(new[] { 50, 75, 100, 125, 150, 150, 150 }, paid);
        Assert.Equal(7, PlayerKeys.CollectedRewards.Get());
        Assert.Equal(800, PlayerKeys.Current_Money.Get());
        // The argument picks the page, not the 7 saved above: five collected days fill the first
        // page, so the next one starts at day 6. Leaving out the second argument treats the bonus
        // as due.
        var tiles = DailyRewardRules.Tiles(5);
        Assert.Equal(6, tiles[0].Day);
        Assert.Equal(RewardTileState.Current, tiles[0].State);
    }

    [Theory]
    [InlineData(0, true, RewardTileState.Current)]
    [InlineData(1, false, RewardTileState.Tomorrow)]
    [InlineData(4, false, RewardTileState.Tomorrow)]
    [InlineData(5, true, RewardTileState.Current)]
    public void TheDayAfterTheRun_IsToCollectOnlyWhileDue(int collected, bool due, RewardTileState expected)
    {
        var tiles = DailyRewardRules.Tiles(collected, due);
        // Four collected days leave day 5 on the first page, while five turn to days 6 to 10.
        // Single also fails if the next day is missing or appears twice.
        var next = tiles.Single(t => t.Day == collected + 1);
        Assert.Equal(expected, next.State);
        Assert.DoesNotContain(tiles, t => t.State == (due ? RewardTileState.Tomorrow : RewardTileState.Current));
    }

    [Fact]
    public void TwoCollectionsInOneDay_PayOnce_AlsoALateDoubledReward()
    {
        Assert.Equal(50, DailyRewardRules.Collect(At(2026, 5, 10, 9), false));
        Assert.Equal(0, DailyRewardRules.Collect(At(2026, 5, 10, 23, 59, 59), false));
        // Doubling is part of the day's one collection, not an extra: once the day is paid, a
        // doubled call gives 0 rather than the other 50.
        Assert.Equal(0, DailyRewardRules.Collect(At(2026, 5, 10, 10), doubled: true));
        Assert.Equal(50, PlayerKeys.Current_Money.Get());
        Assert.Equal(1, PlayerKeys.CollectedRewards.Get());
    }

    [Theory]
    [InlineData(23, 50, true)]
    [InlineData(0, 0, false)]
    public void CollectedLateInTheDay_IsDueAgainJustAfterMidnight(int hour, int minute, bool _)
    {
        DailyRewardRules.Collect(At(2026, 6, 1, hour, minute), false);
        Assert.False(DailyRewardRules.IsDue(At(2026, 6, 1, 23, 59, 59)));
        // Due goes by calendar day, not by 24 hours: a bonus taken at 23:50 is followed by the
        // next one 10 minutes and 1 second later.
        Assert.True(DailyRewardRules.IsDue(At(2026, 6, 2, 0, 0, 1)));
    }

    [Fact]
    public void MissedDay_StartsTheRunAgainAtDay1()
    {
        DailyRewardRules.Collect(At(2026, 7, 4), false);
        DailyRewardRules.Collect(At(2026, 7, 5), false);
        // The last reward was on 5 July, so the run holds through the last second of 6 July and
        // breaks only on 7 July.
        Assert.False(DailyRewardRules.RunBroken(DailyRewardRules.LastReward(), At(2026, 7, 6, 23, 59, 59)));
        Assert.True(DailyRewardRules.BreakRunIfMissed(At(2026, 7, 7, 0, 0, 1)));
        Assert.Equal(0, PlayerKeys.CollectedRewards.Get());
        // Day 1 pays again; an unbroken third day would have paid 100.
        Assert.Equal(50, DailyRewardRules.Collect(At(2026, 7, 7), false));
    }

    [Fact]
    public void ClockMovedBack_BreaksTheRun_AndMakesTheBonusDue()
    {
        DailyRewardRules.Collect(At(2026, 8, 10), false);
        DailyRewardRules.Collect(At(2026, 8, 11), false);
        // Two days before the last reward. An earlier date counts as a different day, so the bonus
        // is due, but not as the following one, so the run restarts.
        var back = At(2026, 8, 9, 18);
        Assert.True(DailyRewardRules.IsDue(back));
        Assert.True(DailyRewardRules.RunBroken(DailyRewardRules.LastReward(), back));
        Assert.Equal(50, DailyRewardRules.Collect(back, false));
        Assert.Equal(1, PlayerKeys.CollectedRewards.Get());
        // The earlier date replaces the later one, so the next day is judged from the 9th.
        Assert.Equal(9, PlayerKeys.RewardDay.Get());
    }

    [Fact]
    public void YearEnd_CountsAsConsecutiveDays()
    {
        DailyRewardRules.Collect(At(2026, 12, 31, 22), false);
        Assert.True(DailyRewardRules.IsDue(At(2027, 1, 1, 0, 0, 5)));
        Assert.Equal(75, DailyRewardRules.Collect(At(2027, 1, 1, 8), false));
        Assert.Equal(2027, PlayerKeys.RewardYear.Get());
        Assert.Equal(1, PlayerKeys.RewardMonth.Get());
    }

    [Fact]
    public void February29_IsItsOwnDay_NextDueOnMarch1()
    {
        DailyRewardRules.Collect(At(2028, 2, 28), false);
        Assert.Equal(75, DailyRewardRules.Collect(At(2028, 2, 29), false));
        // The date is stored as separate year, month and day, and must come back as 29 February in
        // a leap year.
        Assert.Equal(new DateTime(2028, 2, 29), DailyRewardRules.LastReward());
        Assert.False(DailyRewardRules.IsDue(At(2028, 2, 29, 23)));
        Assert.Equal(100, DailyRewardRules.Collect(At(2028, 3, 1), false));
    }

    [Theory]
    [InlineData(2026, 2, 31, 2026, 2, 28)]   // past the month's end: its last day
    [InlineData(2026, 13, 1, 2018, 1, 1)]    // no such month: the absent date, so a bonus is due
    [InlineData(0, 1, 1, 2018, 1, 1)]
    [InlineData(2026, 1, 0, 2018, 1, 1)]
    public void StoredDate_BuiltFromYearMonthDay(int y, int m, int d, int ey, int em, int ed) =>
        Assert.Equal(new DateTime(ey, em, ed), DailyRewardRules.DateOf(y, m, d));

    [Fact]
    public void Doubled_Day3_Pays200()
    {
        DailyRewardRules.Collect(At(2026, 9, 1), false);
        DailyRewardRules.Collect(At(2026, 9, 2), false);
        // Two collections first bring the run to day 3, which is worth 100 undoubled.
        Assert.Equal(200, DailyRewardRules.Collect(At(2026, 9, 3), doubled: true));
    }

    /// <summary>
    /// The time left is 24:00:00 minus the time of day: 13:25:30 leaves 10:34:30. Midnight itself
    /// shows a full 24 hours, not zero.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 0, "12 <color=white>:</color> 00 <color=white>:</color> 00")]
    [InlineData(23, 59, 59, "00 <color=white>:</color> 00 <color=white>:</color> 01")]
    [InlineData(0, 0, 0, "24 <color=white>:</color> 00 <color=white>:</color> 00")]
    [InlineData(13, 25, 30, "10 <color=white>:</color> 34 <color=white>:</color> 30")]
    public void Countdown_ShowsTheTimeLeftToMidnight(int h, int m, int s, string expected) =>
        Assert.Equal(expected, DailyRewardRules.Countdown(At(2026, 4, 4, h, m, s)));
}

using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class StandingsRulesTests
{
    [Theory]
    // Progress alone: best first, ties keep the karts' own order.
    [InlineData(new[] { 1002.9f, 2001.8f, 1005.7f }, new[] { -1, -1, -1 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 1000f, 1000f, 1000f }, new[] { -1, -1, -1 }, new[] { 0, 1, 2 })]
    // Finished karts lead in their arrival order, whatever their progress since.
    [InlineData(new[] { 4003f, 4010f, 3999f, 1000f }, new[] { 1, 0, -1, -1 }, new[] { 1, 0, 2, 3 })]
    [InlineData(new[] { 3000f, 4000f }, new[] { 0, -1 }, new[] { 0, 1 })]
    public void Rank_PutsFinishersFirstThenProgress(float[] progress, int[] arrival, int[] expected)
    {
        var order = new int[progress.Length];
        StandingsOrder.Rank(progress, arrival, order);
        Assert.Equal(expected, order);
    }

    [Theory]
    [InlineData(6, 8, 5, 1)]   // all fit
    [InlineData(6, 3, 0, 1)]   // the player leads: leader, 2nd, 3rd
    [InlineData(6, 3, 1, 1)]
    [InlineData(6, 3, 4, 3)]   // leader, the kart ahead, the player
    [InlineData(6, 3, 5, 4)]   // the player last
    [InlineData(12, 8, 11, 5)]
    [InlineData(12, 8, 3, 1)]
    public void WindowStart_KeepsTheLeaderAndThePlayerInView(int karts, int rows, int playerRank, int start)
    {
        Assert.Equal(start, StandingsOrder.WindowStart(karts, rows, playerRank));
        if (karts > rows) Assert.InRange(playerRank, start == 1 ? 0 : start, start + rows - 2);
    }

    [Theory]
    [InlineData(0f, "+0.0")]
    [InlineData(-0.04f, "+0.0")]
    [InlineData(1.44f, "+1.4")]
    [InlineData(-12f, "-12.0")]
    [InlineData(99.94f, "+99.9")]
    [InlineData(125.5f, "+2:05")]
    [InlineData(-4000f, "-59:59")]
    [InlineData(float.NaN, "")]
    public void GapText_ReadsAsTenthsThenMinutes(float seconds, string text)
    {
        Assert.Equal(text, GapText.Format(seconds));
        Assert.Same(GapText.Format(seconds), GapText.Format(seconds));
    }

    [Theory]
    [InlineData(1002.9f, 40, 42)]
    [InlineData(3000.8f, 40, 120)]
    [InlineData(-5f, 40, 0)]
    [InlineData(float.NaN, 40, 0)]
    public void Index_CountsCheckpointsFromTheStart(float positionPoint, int points, int index) =>
        Assert.Equal(index, GapClock.Index(positionPoint, points));

    [Fact]
    public void Gap_IsReadAtTheLastSharedCheckpoint_AndGrowsWhileTheOneBehindIsHeldUp()
    {
        var clock = new GapClock(2, 10);
        // Kart 0 leads, kart 1 passes each checkpoint 2 s later.
        for (int i = 0; i <= 3; i++) clock.Note(0, i, i * 10f);
        for (int i = 0; i <= 2; i++) clock.Note(1, i, i * 10f + 2f);
        Assert.Equal(2f, clock.Gap(1, 0, now: 22f));
        Assert.Equal(-2f, clock.Gap(0, 1, now: 22f));
        // Kart 0 passed checkpoint 3 at 30 s; kart 1, stopped, is more than 2 s down by 35 s.
        Assert.Equal(5f, clock.Gap(1, 0, now: 35f));
        Assert.Equal(-5f, clock.Gap(0, 1, now: 35f));
    }

    [Fact]
    public void Note_FillsSkippedCheckpoints_AndIgnoresAStepBack()
    {
        var clock = new GapClock(2, 10);
        clock.Note(0, 0, 0f);
        clock.Note(1, 0, 0f);
        clock.Note(0, 4, 8f);
        clock.Note(0, 2, 9f);
        Assert.Equal(4, clock.Furthest(0));
        clock.Note(1, 2, 10f);
        Assert.Equal(2f, clock.Gap(1, 0, now: 10f));
        // Beyond the table the last checkpoint holds.
        clock.Note(0, 50, 20f);
        Assert.Equal(9, clock.Furthest(0));
    }

    [Fact]
    public void Gap_BeforeACommonCheckpoint_IsZero() => Assert.Equal(0f, new GapClock(2, 5).Gap(0, 1, 3f));
}

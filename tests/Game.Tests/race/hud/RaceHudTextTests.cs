/*
 * Pins the HUD's place, lap and progress rules by calling RaceHudText with plain values, without a
 * scene.
 */
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class RaceHudTextTests
{
    /// <summary>
    /// 11 takes TH although it ends in 1, so the last digit alone does not decide the suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "TH")]
    [InlineData(1, "1", "ST")]
    [InlineData(2, "2", "ND")]
    [InlineData(3, "3", "RD")]
    [InlineData(4, "4", "TH")]
    [InlineData(6, "6", "TH")]
    [InlineData(11, "11", "TH")]
    public void Place_ShowsTheNumberAndItsSuffix(int place, string text, string suffix)
    {
        Assert.Equal(text, RaceHudText.Number(place));
        Assert.Equal(suffix, RaceHudText.PlaceSuffix(place));
    }

    /// <summary>
    /// Point 59 on a way from 10 to 110 is 49 of 100. A point before the start holds at 0, and a
    /// way of no length gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(59, 10, 110, 49)]
    [InlineData(110, 10, 110, 100)]
    [InlineData(10, 10, 110, 0)]
    [InlineData(0, 10, 110, 0)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(99, 0, 99, 100)]
    public void RaceProgressPercent_IsTheTruncatedShareOfTheWay(int playerPoint, int startPoint, int finishPoint, int percent) =>
        Assert.Equal(percent, RaceHudText.RaceProgressPercent(playerPoint, startPoint, finishPoint));

    /// <summary>
    /// A lap count of 4 in a three-lap race still reads "Lap 3/3".
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Lap 1/3")]
    [InlineData(3, 3, "Lap 3/3")]
    [InlineData(4, 3, "Lap 3/3")]
    [InlineData(2, 5, "Lap 2/5")]
    public void LapText_HoldsTheShownLapAtTheLast(int playerLap, int laps, string text) =>
        Assert.Equal(text, RaceHudText.LapText(playerLap, laps));

    /// <summary>
    /// Finished laps count in full: point 50 on lap 1 is 50 of 300, or 16.7, shown as 17, and on
    /// lap 2 it is 150 of 300, exactly 50.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100, 3, 0)]
    [InlineData(1, 1, 100, 3, 1)]
    [InlineData(50, 1, 100, 3, 17)]
    [InlineData(50, 2, 100, 3, 50)]
    [InlineData(99, 3, 100, 3, 100)]
    public void TimeTrialPercent_RoundsUpThePointsOverAllLaps(int playerPoint, int lap, int pointCount, int laps, int percent) =>
        Assert.Equal(percent, RaceHudText.TimeTrialPercent(playerPoint, lap, pointCount, laps));

    /// <summary>
    /// At 5 seconds the shown value follows progress down from 30 to 10, but at 20 seconds it stays
    /// at 30. Finishing gives 100 from a progress of 40, while a progress of 20 still holds 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 40, 30, 0)]
    [InlineData(-0.5f, 5f, false, 40, 30, 0)]
    [InlineData(-2f, 5f, false, 10, 30, 10)]
    [InlineData(-2f, 20f, false, 10, 30, 30)]
    [InlineData(-2f, 20f, false, 40, 30, 40)]
    [InlineData(-2f, 20f, true, 40, 30, 100)]
    [InlineData(-2f, 20f, true, 20, 30, 30)]
    public void TimeTrialShown_NeverGoesDownAfterFifteenSeconds(float count, float tiempo, bool finished, int progress, int shown, int expected) =>
        Assert.Equal(expected, RaceHudText.TimeTrialShown(count, tiempo, finished, progress, shown));
}

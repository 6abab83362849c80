/*
 * Pins how race times turn into text: the full clock, its separate fields, the label without
 * hundredths and the online countdown.
 */
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class RaceClockFormatTests
{
    /// <summary>
    /// The time is rounded to hundredths before it is split: 83.456 becomes 8346 hundredths, so
    /// 01:23:46, and 59.999 becomes 6000, which carries to 01:00:00. Negative and NaN times read as
    /// zero, and minutes may outgrow two digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(83.456f, "01:23:46")]
    [InlineData(59.004f, "00:59:00")]
    [InlineData(600f, "10:00:00")]
    [InlineData(59.999f, "01:00:00")]
    [InlineData(9.996f, "00:10:00")]
    [InlineData(119.995f, "02:00:00")]
    [InlineData(6000.5f, "100:00:50")]
    [InlineData(-3f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void Format_ShowsMinutesSecondsHundredths_WithCarry(float seconds, string expected) =>
        Assert.Equal(expected, RaceClockFormat.Format(seconds));

    [Fact]
    public void Split_NeverGivesAFieldOutOfRange()
    {
        for (int i = 0; i < 200000; i++)
        {
            // The step is not a whole number of hundredths, so the sweep up to about 2740 seconds
            // meets many different fractions near a carry.
            float t = i * 0.0137f;
            var (_, s, c) = RaceClockFormat.Split(t);
            Assert.InRange(s, 0, 59);
            Assert.InRange(c, 0, 99);
        }
    }

    /// <summary>
    /// The two cases around KeptLabelSeconds check that the text runs on unbroken from 09:59 to
    /// 10:00 where the kept labels end.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:")]
    [InlineData(83, "01:23:")]
    [InlineData(RaceClockFormat.KeptLabelSeconds - 1, "09:59:")]
    [InlineData(RaceClockFormat.KeptLabelSeconds, "10:00:")]
    [InlineData(6000, "100:00:")]
    [InlineData(-5, "00:00:")]
    public void MinutesSeconds_IsTheLabelWithoutItsHundredths(int wholeSeconds, string expected) =>
        Assert.Equal(expected, RaceClockFormat.MinutesSeconds(wholeSeconds));

    [Fact]
    public void MinutesSeconds_UnderTenMinutes_IsMadeOnce()
    {
        // Also gets any first-use setup done before the byte count is taken, since that would
        // otherwise show up as an allocation. The counter covers this thread only, so tests
        // running in parallel do not disturb it.
        Assert.Same(RaceClockFormat.MinutesSeconds(321), RaceClockFormat.MinutesSeconds(321));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < RaceClockFormat.KeptLabelSeconds; i++) RaceClockFormat.MinutesSeconds(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(9.4f, "09")]
    [InlineData(9.5f, "10")]
    [InlineData(0f, "00")]
    [InlineData(99.4f, "99")]
    [InlineData(120f, "120")]
    public void OnlineCountdown_ReadsAsTwoDigitSeconds(float seconds, string expected)
    {
        Assert.Equal(expected, Chronometer.CountdownText(seconds));
        // The "00" format pads to two digits but does not cut longer numbers, which is why 120
        // stays whole.
        Assert.Equal(seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture), Chronometer.CountdownText(seconds));
    }
}

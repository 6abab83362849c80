/*
 * Pins which label change a countdown value calls for and the text that goes with each change.
 */
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class CountdownLabelTests
{
    /// <summary>
    /// Whole counts sit on the border and change nothing: 2.99 gives Two but 2 gives Unchanged, and
    /// 0.01 gives Go but 0 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, CountdownShow.Unchanged)]
    [InlineData(3.5f, CountdownShow.Unchanged)]
    [InlineData(3f, CountdownShow.Unchanged)]
    [InlineData(2.99f, CountdownShow.Two)]
    [InlineData(2f, CountdownShow.Unchanged)]
    [InlineData(1.5f, CountdownShow.One)]
    [InlineData(1f, CountdownShow.Unchanged)]
    [InlineData(0.01f, CountdownShow.Go)]
    [InlineData(0f, CountdownShow.Unchanged)]
    [InlineData(-0.5f, CountdownShow.Hide)]
    [InlineData(-1f, CountdownShow.Unchanged)]
    [InlineData(-40f, CountdownShow.Unchanged)]
    public void For_PicksTheLabel_ByCount(float count, CountdownShow expected) =>
        Assert.Equal(expected, CountdownLabel.For(count));

    /// <summary>
    /// Hide carries "3", so the label's text goes back to it as it disappears, while Unchanged has
    /// null because there is nothing to write.
    /// </summary>
    [Theory]
    [InlineData(CountdownShow.Two, "2")]
    [InlineData(CountdownShow.One, "1")]
    [InlineData(CountdownShow.Go, "GO!")]
    [InlineData(CountdownShow.Hide, "3")]
    [InlineData(CountdownShow.Unchanged, null)]
    public void TextFor_GivesTheLabelTexts(CountdownShow show, string? text) =>
        Assert.Equal(text, CountdownLabel.TextFor(show));
}

/*
 * Checks the finish decisions as plain functions of numbers and flags, without a scene. Progress
 * is one float: a thousand per lap, plus the index of the last point passed, plus a tie fraction
 * below one. The circuit and time trial rules look at the lap, the race rule at the progress
 * value, and the place then decides win and caption.
 */
using KartRace.Game.Race.Finish;

namespace KartRace.Game.Tests.Race.Finish;

public class FinishRulesTests
{
    /// <summary>
    /// For 2005.4 the thousands are the lap, 5 is the point and .4 the tie, so the answer is 5.
    /// Zero and NaN both give -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]          // no pass yet
    [InlineData(1000.9f, 0)]
    [InlineData(1099.9f, 99)]     // the last point of a 100-point loop, which the next point never shows
    [InlineData(2005.4f, 5)]
    [InlineData(1042f, 42)]       // a reset placement has no tie fraction
    [InlineData(float.NaN, -1)]
    public void LastPointPassed_IsReadFromTheProgressValue(float positionPoint, int expected) =>
        Assert.Equal(expected, FinishRules.LastPointPassed(positionPoint));

    [Theory]
    [InlineData(3, 3, false, false)]
    [InlineData(4, 3, false, true)]
    [InlineData(4, 3, true, false)]
    [InlineData(2, 1, false, true)]
    public void Circuit_FinishesOnTheLapAfterTheLast(int lap, int laps, bool finished, bool expected) =>
        Assert.Equal(expected, FinishRules.FinishesCircuit(lap, laps, finished));

    /// <summary>
    /// Unlike the circuit, which needs a lap above the count, this rule wants the lap to equal it:
    /// 3 of 3 finishes, 4 does not.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, true)]
    [InlineData(true, 2, false, false)]
    [InlineData(true, 4, false, false)]
    [InlineData(false, 3, false, false)]   // computer karts never finish a time trial
    [InlineData(true, 3, true, false)]
    public void TimeTrial_FinishesTheLocalKartOnItsLastLap(bool local, int lap, bool finished, bool expected) =>
        Assert.Equal(expected, FinishRules.FinishesTimeTrial(local, lap, laps: 3, finished));

    /// <summary>
    /// With checkpoint 0 and the start at point 0, reaching point 99 is refused as backing up. A
    /// start at 30 lies beyond the first fifth of 100 points, so the same progress finishes.
    /// </summary>
    public static TheoryData<string, float, int, int, int, bool, bool> RaceCases => new()
    {
        // case, positionPoint, checkpoint, finishPoint, startPoint, finished, finishes (100-point loop)
        { "came round to the last point", 1099.9f, 2, 99, 0, false, true },
        { "one point short", 1098.9f, 2, 99, 0, false, false },
        { "backed off the grid into the goal", 1099.9f, 0, 99, 0, false, false },
        { "goal mid-track needs no zone", 1050.8f, 1, 50, 0, false, true },
        { "past the goal mid-track", 1052.7f, 1, 50, 0, false, true },
        { "start beyond the first fifth", 1099.9f, 0, 99, 30, false, true },
        { "already finished", 1099.9f, 2, 99, 0, true, false },
        { "never passed a point", 0f, 0, 99, 0, false, false },
    };

    /// <summary>
    /// The first parameter only labels the case in the test's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceCases))]
    public void Race_FinishesAtTheFinishPoint(string _, float positionPoint, int checkpoint, int finishPoint, int startPoint, bool finished, bool expected) =>
        Assert.Equal(expected, FinishRules.FinishesRace(positionPoint, checkpoint, finishPoint, startPoint, pointCount: 100, finished));

    /// <summary>
    /// The win compares the place with the limit, but the caption looks at the place alone, so a
    /// losing fourth still reads "Good".
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, "Awesome")]
    [InlineData(2, 3, true, "Good")]
    [InlineData(3, 3, true, "Good")]
    [InlineData(4, 3, false, "Good")]
    [InlineData(2, 1, false, "Good")]
    public void Place_DecidesWinAndCaption(int place, int minimunPosition, bool win, string caption)
    {
        Assert.Equal(win, FinishRules.IsWin(place, minimunPosition));
        Assert.Equal(caption, FinishRules.RaceCaption(place));
    }
}

/*
 * Feeds RaceNoticeState one frame at a time and checks which notice it shows, null meaning none.
 * The state reacts to changes between frames, so each case is a sequence whose first frame sets
 * the starting point. Run passes a Frame to Step with a fixed frame time and returns only the last
 * answer.
 */
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class RaceNoticeStateTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A frame: pending reset, resets so far, lap, laps.</summary>
    public record Frame(bool Reseting, int Resets, int Lap, int Laps, bool Finished = false);

    /// <summary>
    /// Repeating one frame brings no new change after the first step, so the further steps only let
    /// time pass.
    /// </summary>
    private static string? Run(RaceNoticeState state, Frame f, int frames = 1)
    {
        string? last = null;
        for (int i = 0; i < frames; i++) last = state.Step(f.Reseting, f.Resets, f.Lap, f.Laps, f.Finished, Dt);
        return last;
    }

    /// <summary>
    /// The final-lap word needs a step onto the last lap, such as 2 to 3 of 3; starting there or
    /// racing a single lap gives none. A rise in the reset count is announced only if the reset was
    /// not already shown as held.
    /// </summary>
    public static TheoryData<string, Frame[], string?> Cases => new()
    {
        { "nothing while driving", new[] { new Frame(false, 0, 1, 3), new Frame(false, 0, 1, 3) }, null },
        { "a held reset says so", new[] { new Frame(false, 0, 1, 3), new Frame(true, 0, 1, 3) }, RaceNoticeState.ResettingText },
        { "a reset done at once gets a word", new[] { new Frame(false, 0, 1, 3), new Frame(false, 1, 1, 3) }, RaceNoticeState.BackOnTrackText },
        { "a held reset put through is not announced twice", new[] { new Frame(false, 0, 1, 3), new Frame(true, 0, 1, 3), new Frame(true, 1, 1, 3), new Frame(false, 1, 1, 3) }, null },
        { "the last lap begins", new[] { new Frame(false, 0, 2, 3), new Frame(false, 0, 3, 3) }, RaceNoticeState.FinalLapText },
        { "a one-lap race has no final lap", new[] { new Frame(false, 0, 0, 1), new Frame(false, 0, 1, 1) }, null },
        { "a level without laps has none", new[] { new Frame(false, 0, 0, 0), new Frame(false, 0, 1, 0) }, null },
        { "starting on the last lap is not a change", new[] { new Frame(false, 0, 3, 3) }, null },
        { "a reset outranks the final lap", new[] { new Frame(false, 0, 2, 3), new Frame(true, 0, 3, 3) }, RaceNoticeState.ResettingText },
        { "the finish ends the final-lap word", new[] { new Frame(false, 0, 2, 3), new Frame(false, 0, 3, 3), new Frame(false, 0, 4, 3, true) }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shows(string why, Frame[] frames, string? expected)
    {
        var state = new RaceNoticeState();
        string? last = null;
        foreach (var f in frames) last = Run(state, f);
        Assert.True(expected == last, $"{why}: got {last ?? "none"}");
    }

    [Theory]
    [InlineData(false, 1, RaceNoticeState.BackOnTrackSeconds)]
    [InlineData(false, 3, RaceNoticeState.FinalLapSeconds)]
    public void Notice_GoesAfterItsTime(bool reseting, int resets, float seconds)
    {
        var state = new RaceNoticeState();
        // Sets the starting point of no resets on lap 2, so that the next frame counts as a
        // change.
        Run(state, new Frame(false, 0, 2, 3));
        // The resets argument only picks the cause: 1 raises the reset count on the same lap, and
        // anything else moves on to lap 3 with no reset.
        var cause = resets == 1 ? new Frame(reseting, 1, 2, 3) : new Frame(reseting, 0, 3, 3);
        Assert.NotNull(Run(state, cause));
        // Stops a few frames short of the limit, and the ten frames after it pass it. The gap
        // absorbs the truncated frame count and the rounding of summed frame times.
        Assert.NotNull(Run(state, cause, (int)(seconds / Dt) - 5));
        Assert.Null(Run(state, cause, 10));
    }
}

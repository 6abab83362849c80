/*
 * Checks which difficulty a race takes: the command line's override first, then the stored number,
 * then Normal. The stored number lives in the preferences that the base class sandboxes, while
 * RaceDifficulty.Override is static, so a test that sets it must leave it null for the next one.
 */
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Progress;

namespace KartRace.Game.Tests.Kart;

public class DifficultyChoiceTests : PrefsSandbox
{
    [Theory]
    [InlineData(null, null, Difficulty.Normal)]
    [InlineData(0, null, Difficulty.Easy)]
    [InlineData(3, null, Difficulty.Expert)]
    [InlineData(4, null, Difficulty.Normal)]
    [InlineData(-7, null, Difficulty.Normal)]
    [InlineData(0, Difficulty.Hard, Difficulty.Hard)]
    [InlineData(null, Difficulty.Easy, Difficulty.Easy)]
    public void Chosen_IsTheCommandLinesElseTheStoredElseNormal(int? stored, Difficulty? commandLine, Difficulty chosen)
    {
        try
        {
            // A null row leaves the key unset, which is a different case from a stored number
            // outside 0 to 3, such as 4 or -7; both end at Normal.
            if (stored is int s) PlayerKeys.Difficulty.Set(s);
            RaceDifficulty.Override = commandLine;
            Assert.Equal(chosen, RaceDifficulty.Chosen);
        }
        finally
        {
            RaceDifficulty.Override = null;
        }
    }

    [Fact]
    public void AChoiceInTheMenus_IsStoredAndReplacesTheCommandLines()
    {
        // The override starts as Expert so that reading Easy at the end proves it was dropped,
        // since it would otherwise win over the stored 0.
        RaceDifficulty.Override = Difficulty.Expert;
        RaceDifficulty.Choose(Difficulty.Easy);
        Assert.Null(RaceDifficulty.Override);
        Assert.Equal(0, PlayerKeys.Difficulty.Get());
        Assert.Equal(Difficulty.Easy, RaceDifficulty.Chosen);
    }

    [Theory]
    [InlineData("easy", true, Difficulty.Easy)]
    [InlineData("Expert", true, Difficulty.Expert)]
    [InlineData(" hard ", true, Difficulty.Hard)]
    [InlineData("normal", true, Difficulty.Normal)]
    [InlineData("insane", false, Difficulty.Normal)]
    [InlineData("", false, Difficulty.Normal)]
    [InlineData(null, false, Difficulty.Normal)]
    public void Names_ParseAsTyped(string? text, bool ok, Difficulty difficulty)
    {
        // A failed parse still hands out Normal.
        Assert.Equal(ok, DifficultyNames.TryParse(text, out var parsed));
        Assert.Equal(difficulty, parsed);
    }
}

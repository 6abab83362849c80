/*
 * Checks that Rng.InitState reseeds the shared generator in place, so a reference taken before the
 * call draws the same numbers as Rng.Range does after the same seed.
 */
using KartRace.Engine.Maths;
using Xunit;

namespace KartRace.Engine.Tests.Maths;

public class RngTests
{
    [Fact]
    public void Reseeding_ReachesAHolderThatCapturedTheSharedGeneratorBefore()
    {
        Rng captured = Rng.Shared;
        Rng.InitState(1234);
        var heldDraws = new[] { captured.NextRange(0, 1_000_000), captured.NextRange(0, 1_000_000) };

        Rng.InitState(1234);
        var freshDraws = new[] { Rng.Range(0, 1_000_000), Rng.Range(0, 1_000_000) };

        Assert.Equal(freshDraws, heldDraws);
    }
}

/*
 * Checks the rule sets that make computer karts weaker or stronger by difficulty: the tuning drawn
 * for a kart, the catch-up factor, the vehicle mix and the scatter of targets. Rules come from
 * ComputerRules.For or its named sets and are passed to KartTuning.Computer and
 * ComputerDriver.PassTarget, which draw from a seeded Rng. Most expected ranges are worked out
 * from the rules themselves, so they move along when a rule's numbers are changed.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Kart;
using static KartRace.Game.Race.GameManager;

namespace KartRace.Game.Tests.Kart;

public class ComputerRulesTests
{
    /// <summary>
    /// Feeds the theories that must hold for each difficulty; one added to the game is covered by
    /// them only once it is listed here.
    /// </summary>
    public static readonly TheoryData<Difficulty> All = new() { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard, Difficulty.Expert };

    [Theory]
    [MemberData(nameof(All))]
    public void ComputerTuning_StaysWithinTheDifficultysBands(Difficulty difficulty)
    {
        var rules = ComputerRules.For(difficulty);
        var rng = new Rng(11);
        for (int i = 0; i < 300; i++)
        {
            var s = KartTuning.Computer(EnvironmentType.World_1, rng, rules);
            // The base of 90 is scaled by the draw and then by 0.85, so a draw of 1 gives 76.5.
            // The small margin absorbs float rounding.
            Assert.InRange(s.maxSpeed, 90f * rules.MaxSpeedDraw.Min * 0.85f - 1e-3f, 90f * rules.MaxSpeedDraw.Max * 0.85f + 1e-3f);
            Assert.InRange(s.power, 900f * rules.PowerDraw.Min * 0.5f - 1e-3f, 900f * rules.PowerDraw.Max * 0.5f + 1e-3f);
            Assert.InRange(s.turnSpeed, 140f * rules.TurnDraw.Min * 0.5f - 1e-3f, 140f * rules.TurnDraw.Max * 0.5f + 1e-3f);
            Assert.Equal(0.5f, s.MassFactor);
        }
    }

    [Fact]
    public void NormalRules_DrawTheSameTuningAsTheGamesOwn()
    {
        // Two generators with one seed stay in step only while both overloads take the same number
        // of draws, so an extra draw in either would break the later rounds.
        var a = new Rng(5);
        var b = new Rng(5);
        for (int i = 0; i < 50; i++)
            Assert.Equal(KartTuning.Computer(EnvironmentType.World_3, a), KartTuning.Computer(EnvironmentType.World_3, b, ComputerRules.Normal));
    }

    [Fact]
    public void Difficulties_GetHarderInOrder()
    {
        // What a kart can reach at best and at worst, and the cap behind a player in third.
        float Best(ComputerRules r) => r.MaxSpeedDraw.Max * r.CatchUpFactor(3);
        float Worst(ComputerRules r) => r.MaxSpeedDraw.Min * r.CatchUpFactor(3);
        var order = new[] { ComputerRules.Easy, ComputerRules.Normal, ComputerRules.Hard, ComputerRules.Expert };
        for (int i = 1; i < order.Length; i++)
        {
            Assert.True(Worst(order[i]) > Worst(order[i - 1]), $"{order[i].Difficulty} worst kart");
            // The worst kart must improve strictly, but the best may slip by up to 0.05, since a
            // narrower draw can lower its maximum.
            Assert.True(Best(order[i]) >= Best(order[i - 1]) - 0.05f, $"{order[i].Difficulty} best kart");
        }
    }

    /// <summary>
    /// Hard with the player third gives 1.2 at 0, drops to 1.0 for a positive againstPlayer and
    /// rises to 1.4 for a negative one. Normal gives 1.05 for either sign.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Normal, 3, 1, 1.05f)]
    [InlineData(Difficulty.Normal, 3, -1, 1.05f)]
    [InlineData(Difficulty.Hard, 3, 0, 1.2f)]
    [InlineData(Difficulty.Hard, 3, 1, 1.0f)]
    [InlineData(Difficulty.Hard, 3, -1, 1.4f)]
    [InlineData(Difficulty.Hard, 6, 0, 1.05f)]
    [InlineData(Difficulty.Hard, 12, 0, 0.9f)]
    [InlineData(Difficulty.Easy, 1, 0, 0.8f)]
    [InlineData(Difficulty.Expert, 3, 1, 1.3f)]
    [InlineData(Difficulty.Expert, 3, -1, 1.6f)]
    [InlineData(Difficulty.Easy, 6, 0, 0.6f)]
    public void CatchUpFactor_ReadsThePlayersPlaceAndPullsTheFieldRoundThePlayer(Difficulty difficulty, int playerPlace, int againstPlayer, float factor) =>
        Assert.Equal(factor, ComputerRules.For(difficulty).CatchUpFactor(playerPlace, againstPlayer), 4);

    /// <summary>
    /// The mix repeats over the slots: with three types on Normal, slot 3 starts again at type 0
    /// and slot 6 does too.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Normal, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(Difficulty.Easy, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(Difficulty.Hard, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(Difficulty.Expert, new[] { 2, 2, 2, 2, 2, 2, 2 })]
    public void VehicleForSlot_FollowsTheMix(Difficulty difficulty, int[] types)
    {
        var rules = ComputerRules.For(difficulty);
        for (int slot = 0; slot < types.Length; slot++) Assert.Equal(types[slot], rules.VehicleForSlot(slot, 3));
    }

    [Fact]
    public void AMixEntryOutsideTheTypes_IsHeldToThem()
    {
        // The with expression makes a changed copy, so the shared Normal rules stay as they are.
        // With three types, 7 is held to 2 and -2 to 0.
        var rules = ComputerRules.Normal with { VehicleMix = new[] { 7, -2 } };
        Assert.Equal(2, rules.VehicleForSlot(0, 3));
        Assert.Equal(0, rules.VehicleForSlot(1, 3));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void PassTargets_LieOnTheLineWithinTheScatter(Difficulty difficulty)
    {
        var rules = ComputerRules.For(difficulty);
        // A right-angle corner at point 2: from (0,0,100) on to (100,0,100).
        var points = new List<Vector3> { new(0, 0, 0), new(0, 0, 50), new(0, 0, 100), new(50, 0, 100), new(100, 0, 100) };
        var rng = new Rng(3);
        for (int i = 0; i < 200; i++)
        {
            var target = ComputerDriver.PassTarget(points, 2, rng, rules);
            // The target moves on from point 2 towards point 3 by a share of that 50-unit stretch;
            // a look-ahead of 0.4, say, would be 20 units.
            float along = rules.LineLookAhead * 50f;
            Assert.Equal(100f, target.Z);
            // Scatter is in whole units with an exclusive upper end, so the largest offset is one
            // less than the maximum. It runs along X here, which is why Z stays exactly 100.
            Assert.InRange(target.X - along, rules.ScatterMin, rules.ScatterMaxExclusive - 1);
        }
    }
}

/*
 * Compares whole seeded races to show what the difficulty changes: the computer karts' tuning and
 * vehicle types, but not the player's kart. Race turns each kart's final state into one line of
 * text, and the tests compare those lines between settings. The fixed seed is what makes two runs
 * comparable.
 */
using System.Numerics;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Kart;

public class DifficultySceneTests
{
    /// <summary>Every kart's tuning, type and place after a stretch of seeded racing with the key as given.</summary>
    private static List<string> Race(int? storedDifficulty, float seconds = 25f)
    {
        // With null the key is left absent, the baseline for the other runs.
        using var race = new RaceRun(seed: 7, extra: () =>
        {
            if (storedDifficulty is int d) PlayerKeys.Difficulty.Set(d);
        });
        race.RunToGo();
        race.RunSeconds(seconds);
        var state = new List<string>();
        foreach (var car in race.Cars)
        {
            // The R format writes floats so that they read back exactly, so equal text means equal
            // values. The tests split at " at " to part the tuning from the place.
            Vector3 p = car.transform.position;
            state.Add($"{car.gameObject.name} type {car.CarIndex} power {car.power:R} top {car.maxSpeed:R} turn {car.turnSpeed:R} at {p.X:R} {p.Y:R} {p.Z:R} point {car.positionPoint:R}");
        }
        return state;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(-1)]
    public void Normal_OrANumberThatIsNoDifficulty_RacesExactlyAsWithTheKeyAbsent(int stored) =>
        Assert.Equal(Race(null), Race(stored));

    [Fact]
    public void Hard_ChangesTheComputerKartsOnly()
    {
        // One second is enough, as only the tuning before " at " is compared.
        var normal = Race(null, seconds: 1f);
        var hard = Race((int)Difficulty.Hard, seconds: 1f);
        // The player's kart is the grid's last and is tuned the same; every computer kart is tuned anew.
        Assert.Equal(normal[^1].Split(" at ")[0], hard[^1].Split(" at ")[0]);
        for (int i = 0; i < normal.Count - 1; i++) Assert.NotEqual(normal[i].Split(" at ")[0], hard[i].Split(" at ")[0]);
    }

    [Theory]
    [InlineData(Difficulty.Normal, new[] { 1, 2, 3, 1, 2 })]
    [InlineData(Difficulty.Hard, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(Difficulty.Expert, new[] { 3, 3, 3, 3, 3 })]
    public void TheGrid_TakesTheDifficultysVehicleMix(Difficulty difficulty, int[] carIndexes)
    {
        using var race = new RaceRun(seed: 3, extra: () => RaceDifficulty.Override = difficulty);
        try
        {
            // Computer karts are listed in grid order without the player, so Normal's mix shows as
            // 1, 2, 3, 1, 2.
            var computers = race.Cars.Where(c => !c.Human).Select(c => c.CarIndex).ToArray();
            Assert.Equal(carIndexes, computers);
            Assert.Same(ComputerRules.For(difficulty), RaceDifficulty.Active);
        }
        finally
        {
            RaceDifficulty.Override = null;
        }
    }
}

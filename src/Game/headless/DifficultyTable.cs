using System.Globalization;
using KartRace.Game.Kart;

namespace KartRace.Game.Headless;

/// <summary>One difficulty's row of the table, over its races.</summary>
public readonly record struct DifficultyRow(
    Difficulty Difficulty, int Races, float MedianSpread, float MedianPlayerPlace, int RacesWithPassesBothWays, int PlayerWins,
    int ComputersNotFinished)
{
    /// <summary>The figures as "name: value unit" lines.</summary>
    public IEnumerable<string> Lines()
    {
        string d = DifficultyNames.Label(Difficulty).ToLowerInvariant();
        var c = CultureInfo.InvariantCulture;
        yield return $"difficulty_{d}_median_spread: {MedianSpread.ToString("0.0", c)} s";
        yield return $"difficulty_{d}_player_median_place: {MedianPlayerPlace.ToString("0.#", c)} place";
        yield return $"difficulty_{d}_races_with_passes_both_ways: {RacesWithPassesBothWays.ToString(c)} of {Races.ToString(c)} races";
        yield return $"difficulty_{d}_player_wins: {PlayerWins.ToString(c)} of {Races.ToString(c)} races";
        yield return $"difficulty_{d}_computer_karts_not_finished: {ComputersNotFinished.ToString(c)} karts";
    }
}

/// <summary>Folds measured races into a difficulty's row: medians of spread and place, counts of the rest.</summary>
public static class DifficultyTable
{
    public static DifficultyRow Row(Difficulty difficulty, IReadOnlyList<TrialResult> trials)
    {
        var spreads = new List<float>();
        var places = new List<float>();
        int both = 0, wins = 0, out_ = 0;
        foreach (var t in trials)
        {
            if (!float.IsNaN(t.Spread)) spreads.Add(t.Spread);
            places.Add(t.PlayerPlace);
            if (t.PassesBothWays) both++;
            if (t.PlayerPlace == 1) wins++;
            out_ += t.ComputersNotFinished;
        }
        return new DifficultyRow(difficulty, trials.Count, Median(spreads), Median(places), both, wins, out_);
    }

    /// <summary>The middle value, or the mean of the middle two; NaN for none.</summary>
    public static float Median(List<float> values)
    {
        if (values.Count == 0) return float.NaN;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2f;
    }
}

namespace KartRace.Game.Race.Hud;

/// <summary>The standings' order and which rows of it fit: pure arithmetic over arrays the list owns.</summary>
public static class StandingsOrder
{
    /// <summary>
    /// Fills <paramref name="order"/> with kart indexes best first: karts that finished in their arrival order
    /// (<paramref name="arrival"/> 0, 1, ...; -1 for one still racing), then the rest by progress, ties keeping
    /// the karts' own order. Insertion sort: a dozen karts that rarely change places.
    /// </summary>
    public static void Rank(ReadOnlySpan<float> progress, ReadOnlySpan<int> arrival, Span<int> order)
    {
        int n = Math.Min(progress.Length, order.Length);
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = 1; i < n; i++)
        {
            int kart = order[i];
            int j = i - 1;
            while (j >= 0 && Before(kart, order[j], progress, arrival))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = kart;
        }
    }

    private static bool Before(int a, int b, ReadOnlySpan<float> progress, ReadOnlySpan<int> arrival)
    {
        int ra = a < arrival.Length ? arrival[a] : -1, rb = b < arrival.Length ? arrival[b] : -1;
        if (ra >= 0 || rb >= 0) return ra >= 0 && (rb < 0 || ra < rb);
        return progress[a] > progress[b];
    }

    /// <summary>
    /// The first rank of the rows shown after the leader's when only <paramref name="rows"/> fit among
    /// <paramref name="karts"/>: the leader always shows, then a run of the others that holds the player's rank,
    /// as high up as it can. All fit: 1.
    /// </summary>
    public static int WindowStart(int karts, int rows, int playerRank)
    {
        if (karts <= rows || rows <= 1) return 1;
        int window = rows - 1;
        int start = Math.Max(1, playerRank - window + 1);
        return Math.Min(start, karts - window);
    }
}

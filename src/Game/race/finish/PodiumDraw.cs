using KartRace.Engine.Maths;

namespace KartRace.Game.Race.Finish;

/// <summary>Who stands where on the podium: the player's portrait on its place, two other riders drawn at random.</summary>
public readonly record struct PodiumSlots(int PlayerSlot, int FirstRandomSlot, int SecondRandomSlot)
{
    /// <summary>The podium slots (0 first, 1 second, 2 third) for the player's place; null off the podium.</summary>
    public static PodiumSlots? ForPlace(int place) => place switch
    {
        1 => new PodiumSlots(0, 1, 2),
        2 => new PodiumSlots(1, 0, 2),
        3 => new PodiumSlots(2, 1, 0),
        _ => null,
    };
}

/// <summary>The podium's draw of portraits. It works on a copy, so the authored list is the same for every showing.</summary>
public static class PodiumDraw
{
    /// <summary>The draws range over the first 20, then 19, portraits left.</summary>
    public const int FirstDrawSpan = 20, SecondDrawSpan = 19;

    /// <summary>
    /// Fills <paramref name="slots"/> (three entries, podium order) for the player's place and returns the two
    /// drawn indices, or false when the place is off the podium or too few portraits are authored. A stored skin
    /// outside the list falls back to portrait 0 rather than failing the finish screen.
    /// </summary>
    public static bool TryDraw<T>(IReadOnlyList<T> players, int playerSkin, int place, Rng rng, T[] slots, out int no1, out int no2)
    {
        no1 = no2 = -1;
        if (PodiumSlots.ForPlace(place) is not { } where || players.Count < 3 || slots.Length < 3) return false;
        var pool = new List<T>(players);
        if (playerSkin < 0 || playerSkin >= pool.Count) playerSkin = 0;
        slots[where.PlayerSlot] = pool[playerSkin];
        pool.RemoveAt(playerSkin);
        no1 = rng.NextRange(0, Math.Min(FirstDrawSpan, pool.Count));
        slots[where.FirstRandomSlot] = pool[no1];
        pool.RemoveAt(no1);
        no2 = rng.NextRange(0, Math.Min(SecondDrawSpan, pool.Count));
        slots[where.SecondRandomSlot] = pool[no2];
        return true;
    }
}

using System.Globalization;

namespace KartRace.Game.Race.Hud;

/// <summary>
/// A gap as the standings show it ("+1.4", "-12.0", "+1:05"). Each text is made the first time it is shown and
/// kept, so a gap the race has shown before costs nothing; the whole range (some 9,200 texts) is never made at once.
/// </summary>
public static class GapText
{
    /// <summary>Tenths up to this many seconds; beyond, whole seconds up to <see cref="MaxSeconds"/>.</summary>
    public const int TenthsUpTo = 100, MaxSeconds = 3599;

    private const int Slots = TenthsUpTo * 10 + MaxSeconds + 1, BlockSize = 128;

    // Blocks of texts, made as the gaps reach them: the gaps of one race touch a few of them.
    private static readonly string?[]?[] Ahead = new string?[]?[(Slots + BlockSize - 1) / BlockSize];
    private static readonly string?[]?[] Behind = new string?[]?[(Slots + BlockSize - 1) / BlockSize];

    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds)) return string.Empty;
        bool behind = seconds >= 0f;
        float s = MathF.Abs(seconds);
        int slot = s < TenthsUpTo ? (int)MathF.Round(s * 10f) : TenthsUpTo * 10 + Math.Min((int)s, MaxSeconds);
        if (slot == 0) behind = true;
        var blocks = behind ? Behind : Ahead;
        var block = blocks[slot / BlockSize] ??= new string?[BlockSize];
        return block[slot % BlockSize] ??= Make(slot, behind ? '+' : '-');
    }

    /// <summary>
    /// Makes the texts of gaps up to <paramref name="seconds"/> ahead and behind now (a scene load), so the
    /// close gaps a race shows most, which change every tenth, are not made while it runs.
    /// </summary>
    public static void Prepare(float seconds)
    {
        int last = Math.Clamp((int)MathF.Ceiling(seconds * 10f), 0, TenthsUpTo * 10);
        for (int slot = 0; slot <= last; slot++)
        {
            Format(slot / 10f);
            Format(-slot / 10f);
        }
    }

    private static string Make(int slot, char sign)
    {
        var c = CultureInfo.InvariantCulture;
        if (slot <= TenthsUpTo * 10)
            return sign + (slot / 10).ToString(c) + "." + (slot % 10).ToString(c);
        int whole = slot - TenthsUpTo * 10;
        return sign + (whole / 60).ToString(c) + ":" + (whole % 60).ToString("00", c);
    }
}

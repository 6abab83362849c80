using System.Globalization;

namespace KartRace.Game.Race.Hud;

/// <summary>A gap as the standings show it ("+1.4", "-12.0", "+1:05"): every text made at once on first use, so a race reads them without allocating.</summary>
public static class GapText
{
    /// <summary>Tenths up to this many seconds; beyond, whole seconds up to <see cref="MaxSeconds"/>.</summary>
    public const int TenthsUpTo = 100, MaxSeconds = 3599;

    private static readonly string[] Ahead = Build('-'), Behind = Build('+');

    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds)) return string.Empty;
        bool behind = seconds >= 0f;
        float s = MathF.Abs(seconds);
        int slot = s < TenthsUpTo ? (int)MathF.Round(s * 10f) : TenthsUpTo * 10 + Math.Min((int)s, MaxSeconds);
        if (slot == 0) behind = true;
        var table = behind ? Behind : Ahead;
        return table[slot];
    }

    private static string[] Build(char sign)
    {
        var texts = new string[TenthsUpTo * 10 + MaxSeconds + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = Make(i, sign);
        return texts;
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

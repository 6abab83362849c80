using System.Globalization;
using KartRace.Engine.Maths;

namespace KartRace.Game.Race.Ghost;

/// <summary>The gap to the ghost at a lap line: negative is ahead of it (green), positive behind (red).</summary>
public static class GhostSplit
{
    public static readonly Color Ahead = new(0.35f, 1f, 0.4f), Behind = new(1f, 0.35f, 0.3f), Level = Color.white;

    /// <summary>Seconds the split stays on the HUD after a lap line.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>"-1.23", "+0.84", "+1:02.50" past a minute; "0.00" when level to the hundredth.</summary>
    public static string Text(float seconds)
    {
        if (!float.IsFinite(seconds)) return string.Empty;
        long hundredths = (long)MathF.Round(MathF.Abs(seconds) * 100f, MidpointRounding.AwayFromZero);
        if (hundredths == 0) return "0.00";
        string sign = seconds < 0f ? "-" : "+";
        long minutes = hundredths / 6000;
        long rest = hundredths % 6000;
        string secs = (rest / 100).ToString(minutes > 0 ? "00" : "0", CultureInfo.InvariantCulture) + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
        return minutes > 0 ? sign + minutes.ToString(CultureInfo.InvariantCulture) + ":" + secs : sign + secs;
    }

    public static Color ColorOf(float seconds)
    {
        long hundredths = (long)MathF.Round(MathF.Abs(seconds) * 100f, MidpointRounding.AwayFromZero);
        if (hundredths == 0 || !float.IsFinite(seconds)) return Level;
        return seconds < 0f ? Ahead : Behind;
    }
}

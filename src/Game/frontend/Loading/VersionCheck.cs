using System.Globalization;

namespace KartRace.Game.Frontend.Loading;

/// <summary>
/// Whether the version a server publishes is newer than the running one. Both are read as versions ("1.10" is after
/// "1.9") or, failing that, as invariant decimal numbers ("2" is 2.0); anything unreadable counts as not newer.
/// </summary>
public static class VersionCheck
{
    public static bool IsNewer(string? published, string? running) =>
        TryRead(published, out var p) && TryRead(running, out var r) && p > r;

    public static bool TryRead(string? text, out Version version)
    {
        version = new Version(0, 0);
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length > 0 && (text[0] == 'v' || text[0] == 'V')) text = text[1..];
        if (Version.TryParse(text, out var v))
        {
            version = v;
            return true;
        }
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d) || d < 0 || d > int.MaxValue) return false;
        version = new Version((int)decimal.Truncate(d), 0);
        return true;
    }
}

using System.Text;
using KartRace.Game.net;

namespace KartRace.Game.Services;

/// <summary>An account name from a games service made fit to show and to use as the online name.</summary>
public static class AccountName
{
    /// <summary>
    /// Markup tags and control characters removed, trimmed, cut to the online length; null when fewer than the
    /// online minimum remain, so the stored name stays as it was.
    /// </summary>
    public static string? Clean(string? account)
    {
        if (string.IsNullOrEmpty(account)) return null;
        var text = new StringBuilder(account.Length);
        for (int i = 0; i < account.Length; i++)
        {
            char c = account[i];
            if (c == '<')
            {
                int close = account.IndexOf('>', i + 1);
                int nextOpen = account.IndexOf('<', i + 1);
                // A whole tag goes; a lone bracket goes by itself.
                if (close > i && (nextOpen < 0 || close < nextOpen)) i = close;
                continue;
            }
            text.Append(c);
        }
        string cleaned = PlayerNames.Clean(text.ToString(), string.Empty);
        return cleaned.Length >= PlayerNames.MinLength ? cleaned : null;
    }
}

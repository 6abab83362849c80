using System.Text;
using KartRace.Engine.Maths;
using KartRace.Game.Progress;

namespace KartRace.Game.net;

/// <summary>
/// The rules for player names: 3 to 16 characters once trimmed, no control characters, no NUL and no markup
/// brackets. Entry refuses a name that breaks them; a name received from a peer is cut to fit instead.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3, MaxLength = 16;

    /// <summary>The name the player would type, or null when it is acceptable as it stands once trimmed.</summary>
    public static string? Refusal(string? typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length < MinLength) return "Invalid name";
        if (name.Length > MaxLength) return "Invalid name";
        for (int i = 0; i < name.Length; i++)
        {
            if (IsForbidden(name[i])) return "Invalid name";
        }
        return null;
    }

    /// <summary>A peer's name made safe to show and store: forbidden characters dropped, trimmed, cut; a fallback when too short.</summary>
    public static string Clean(string? received, string fallback)
    {
        var text = received ?? "";
        var kept = new StringBuilder(Math.Min(text.Length, MaxLength * 2));
        for (int i = 0; i < text.Length && kept.Length < MaxLength * 2; i++)
        {
            if (!IsForbidden(text[i])) kept.Append(text[i]);
        }
        var name = kept.ToString().Trim();
        if (name.Length > MaxLength)
        {
            // Never cut between the halves of a surrogate pair.
            int cut = char.IsLowSurrogate(name[MaxLength]) ? MaxLength - 1 : MaxLength;
            name = name[..cut].TrimEnd();
        }
        return name.Length >= MinLength ? name : fallback;
    }

    /// <summary>Text from a peer for the log: control characters (line breaks included) dropped.</summary>
    public static string ForLog(string? text)
    {
        var source = text ?? "";
        var kept = new StringBuilder(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            if (!char.IsControl(source[i])) kept.Append(source[i]);
        }
        return kept.ToString();
    }

    private static bool IsForbidden(char c) => char.IsControl(c) || c == '<' || c == '>';

    /// <summary>
    /// The player's online name: the stored "userName", else "Player_" and the first three characters of an id
    /// generated once for this installation and stored (a desktop has no device identifier).
    /// </summary>
    public static string LocalName()
    {
        var stored = PlayerKeys.userName.Get();
        if (Refusal(stored) is null) return stored.Trim();
        return "Player_" + InstallId()[..3];
    }

    /// <summary>A random id made on first use and kept in the save.</summary>
    public static string InstallId()
    {
        var id = PlayerKeys.InstallId.Get();
        if (id.Length >= 8) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerKeys.InstallId.Set(id);
        PlayerKeys.Save();
        return id;
    }
}

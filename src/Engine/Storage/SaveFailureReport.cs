using KartRace.Engine.Diagnostics;
using KartRace.Engine.UI.Notices;

namespace KartRace.Engine.Storage;

/// <summary>
/// Says once that saving fails, and once that it works again: a folder that cannot be written fails every save
/// of a race, and a line for each would bury the log while the player sees nothing.
/// </summary>
internal sealed class SaveFailureReport
{
    public const string RecoveredNotice = "Your progress is being saved again.";

    private bool _failing;

    public bool Failing => _failing;

    public void Failed(string folder, Exception ex)
    {
        if (_failing) return;
        _failing = true;
        string? blocker = FileInTheWay(folder);
        string reason = Reason(ex, blocker is not null);
        string where = blocker is not null && blocker != Path.GetFullPath(folder) ? $" ({blocker} is a file)" : "";
        Log.Error($"Saving to {PrefsFile.MainPath(folder)} failed: {reason}{where}. The progress stays in memory and every later save tries again; no more lines about it until one works.");
        PlayerNotices.Post($"Your progress cannot be saved to {Shorten(folder)}: {reason}. The game keeps trying.");
    }

    public void Succeeded(string folder)
    {
        if (!_failing) return;
        _failing = false;
        Log.Info($"Saving to {PrefsFile.MainPath(folder)} works again");
        PlayerNotices.Post(RecoveredNotice);
    }

    public void Reset() => _failing = false;

    /// <summary>What is wrong with the folder, in words a player can act on.</summary>
    private static string Reason(Exception ex, bool fileInTheWay)
    {
        if (ex is PathTooLongException) return "the save folder's path is too long";
        if (fileInTheWay) return "a file stands where the save folder should be";
        if (ex is UnauthorizedAccessException) return "the save folder is read-only or not yours";
        return ex.Message.TrimEnd('.');
    }

    /// <summary>The folder itself or the nearest of its parents that is a plain file, or null.</summary>
    private static string? FileInTheWay(string folder)
    {
        try
        {
            for (string? dir = Path.GetFullPath(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(dir)) return dir;
                if (Directory.Exists(dir)) return null;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static string Shorten(string path) => path.Length <= 60 ? path : "..." + path[^57..];
}

using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;

namespace KartRace.Game.Services;

/// <summary>
/// The leaderboards kept on disk beside the save: each board keeps every name's best time, fastest first, and a
/// time equal to an earlier one ranks after it. Written crash-safely after every change. A damaged file is
/// reported, kept aside under its own name, and the boards start empty; the game goes on.
/// </summary>
public sealed class LeaderboardStore
{
    public const string FileName = "leaderboards.json";

    /// <summary>Rows kept per board.</summary>
    public const int MaxRows = 100;

    private readonly string _path;
    private Dictionary<string, List<LeaderboardEntry>>? _boards;
    private bool _unreadable;

    public LeaderboardStore(string folder) => _path = Path.Combine(folder, FileName);

    public string FilePath => _path;

    /// <summary>
    /// Keeps a time when it beats the name's best on that board (the first one always counts). True when the
    /// board holds it afterwards and it is on disk (in a window: handed to the <see cref="SaveWriter"/>, which
    /// logs a write that fails); a write that fails keeps it for this run and says false.
    /// </summary>
    public bool Post(string board, string name, long milliseconds, DateTime date)
    {
        if (milliseconds <= 0 || RowName(name) is not { } clean) return false;
        var list = Board(board);
        int own = list.Count - 1;
        while (own >= 0 && list[own].Name != clean) own--;
        if (own >= 0)
        {
            if (list[own].Milliseconds <= milliseconds) return true;
            list.RemoveAt(own);
        }
        int at = 0;
        while (at < list.Count && list[at].Milliseconds <= milliseconds) at++;
        if (at >= MaxRows) return false;
        list.Insert(at, new LeaderboardEntry(clean, milliseconds, date));
        if (list.Count > MaxRows) list.RemoveRange(MaxRows, list.Count - MaxRows);
        return Write();
    }

    public IReadOnlyList<LeaderboardEntry> Top(string board, int count)
    {
        var list = Board(board);
        return list.GetRange(0, Math.Min(Math.Max(count, 0), list.Count));
    }

    /// <summary>The name's best on the board, or null when it has none.</summary>
    public LeaderboardEntry? BestOf(string board, string name)
    {
        foreach (var e in Board(board))
        {
            if (e.Name == name) return e;
        }
        return null;
    }

    /// <summary>Ids of the boards that hold rows.</summary>
    public IReadOnlyList<string> Boards()
    {
        var ids = new List<string>();
        foreach (var (id, list) in Load())
        {
            if (list.Count > 0) ids.Add(id);
        }
        ids.Sort(StringComparer.Ordinal);
        return ids;
    }

    /// <summary>
    /// A name as a row keeps it: control characters dropped, trimmed, cut to the online length. Brackets stay:
    /// the screen shows names literally, so a name from an edited file or another service cannot restyle it.
    /// </summary>
    public static string? RowName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var kept = new System.Text.StringBuilder(Math.Min(name.Length, 64));
        for (int i = 0; i < name.Length && kept.Length < 64; i++)
        {
            if (!char.IsControl(name[i])) kept.Append(name[i]);
        }
        string text = kept.ToString().Trim();
        if (text.Length > net.PlayerNames.MaxLength)
        {
            int cut = char.IsLowSurrogate(text[net.PlayerNames.MaxLength]) ? net.PlayerNames.MaxLength - 1 : net.PlayerNames.MaxLength;
            text = text[..cut].TrimEnd();
        }
        return text.Length > 0 ? text : null;
    }

    private List<LeaderboardEntry> Board(string board)
    {
        var boards = Load();
        if (!boards.TryGetValue(board, out var list)) boards[board] = list = new List<LeaderboardEntry>();
        return list;
    }

    private Dictionary<string, List<LeaderboardEntry>> Load()
    {
        if (_boards is not null) return _boards;
        _boards = Read() ?? new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
        return _boards;
    }

    private Dictionary<string, List<LeaderboardEntry>>? Read()
    {
        if (!File.Exists(_path) && !Directory.Exists(_path)) return null;
        string? problem;
        Dictionary<string, List<LeaderboardEntry>>? boards = null;
        if (Directory.Exists(_path)) problem = "it is a folder, not a file";
        else
        {
            try
            {
                boards = LeaderboardFile.Parse(File.ReadAllBytes(_path), out problem);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Unreadable is not damaged: leave it where it is and keep this run's times in memory.
                Log.Error($"Leaderboards file {_path} cannot be read: {ex.Message}");
                _unreadable = true;
                return null;
            }
        }
        if (boards is not null) return boards;
        string? aside = SafeFile.SetAside(_path);
        Log.Error($"Leaderboards file {_path} is corrupt: {problem}; " +
            (aside is null ? "it could not be moved aside" : $"kept as {aside}") + "; the leaderboards start empty");
        return null;
    }

    private bool Write()
    {
        // Writing over a file we could not read would lose what it holds.
        if (_unreadable) return false;
        try
        {
            var bytes = LeaderboardFile.Write(_boards!);
            if (SaveWriter.InBackground)
            {
                SaveWriter.WriteFile(_path, bytes.ToArray(), "Leaderboards file");
                return true;
            }
            SafeFile.Write(_path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Leaderboards file {_path} could not be written: {ex.Message}");
            return false;
        }
    }
}

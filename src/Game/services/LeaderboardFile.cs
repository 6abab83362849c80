using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace KartRace.Game.Services;

/// <summary>The leaderboards file as stored: boards by id, each a list of rows.</summary>
internal sealed class LeaderboardFileData
{
    public int version { get; set; } = 1;
    public Dictionary<string, List<LeaderboardFileRow>>? boards { get; set; }
}

internal sealed class LeaderboardFileRow
{
    public string? name { get; set; }
    public long ms { get; set; }
    public string? date { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(LeaderboardFileData))]
internal sealed partial class LeaderboardJsonContext : JsonSerializerContext { }

/// <summary>Turns the leaderboards into bytes and back, checking what it reads.</summary>
internal static class LeaderboardFile
{
    public const string DateFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>The boards read from <paramref name="bytes"/>, or null with what is wrong.</summary>
    public static Dictionary<string, List<LeaderboardEntry>>? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        LeaderboardFileData? data;
        try
        {
            data = JsonSerializer.Deserialize(bytes, LeaderboardJsonContext.Default.LeaderboardFileData);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            problem = "it is not a leaderboards file (" + ex.Message + ")";
            return null;
        }
        if (data?.boards is null)
        {
            problem = "it has no \"boards\"";
            return null;
        }
        var boards = new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
        foreach (var (id, rows) in data.boards)
        {
            var list = new List<LeaderboardEntry>();
            if (rows is not null)
            {
                foreach (var row in rows)
                {
                    if (ToEntry(row) is { } entry) list.Add(entry);
                }
            }
            // Rows edited out of order still read fastest first; equal times keep their file order.
            boards[id] = list.OrderBy(e => e.Milliseconds).ToList();
        }
        return boards;
    }

    private static LeaderboardEntry? ToEntry(LeaderboardFileRow? row)
    {
        if (row is null || row.ms <= 0) return null;
        string? name = LeaderboardStore.RowName(row.name);
        if (name is null) return null;
        DateTime.TryParseExact(row.date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date);
        return new LeaderboardEntry(name, row.ms, date);
    }

    public static byte[] Serialise(Dictionary<string, List<LeaderboardEntry>> boards)
    {
        var data = new LeaderboardFileData { boards = new Dictionary<string, List<LeaderboardFileRow>>(StringComparer.Ordinal) };
        foreach (var (id, list) in boards)
        {
            var rows = new List<LeaderboardFileRow>(list.Count);
            foreach (var e in list)
            {
                rows.Add(new LeaderboardFileRow { name = e.Name, ms = e.Milliseconds, date = e.Date.ToString(DateFormat, CultureInfo.InvariantCulture) });
            }
            data.boards[id] = rows;
        }
        return JsonSerializer.SerializeToUtf8Bytes(data, LeaderboardJsonContext.Default.LeaderboardFileData);
    }
}

using System.Buffers;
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

    // PERF: a lap's post rewrites the file during a race; one writer and buffer for every write, on the main thread.
    private static readonly ArrayBufferWriter<byte> Buffer = new(16 * 1024);
    private static readonly Utf8JsonWriter Json = new(Buffer, new JsonWriterOptions { Indented = true });

    /// <summary>
    /// The file's bytes (the shape <see cref="Parse"/> reads), in a buffer of this class's that the next call
    /// reuses: read or copy them before then. Makes nothing new but the writer's growth.
    /// </summary>
    public static ReadOnlySpan<byte> Write(Dictionary<string, List<LeaderboardEntry>> boards)
    {
        Buffer.ResetWrittenCount();
        Json.Reset(Buffer);
        Span<char> date = stackalloc char[32];
        Json.WriteStartObject();
        Json.WriteNumber("version", 1);
        Json.WriteStartObject("boards");
        foreach (var (id, list) in boards)
        {
            Json.WriteStartArray(id);
            foreach (var e in list)
            {
                Json.WriteStartObject();
                Json.WriteString("name", e.Name);
                Json.WriteNumber("ms", e.Milliseconds);
                e.Date.TryFormat(date, out int written, DateFormat, CultureInfo.InvariantCulture);
                Json.WriteString("date", date[..written]);
                Json.WriteEndObject();
            }
            Json.WriteEndArray();
        }
        Json.WriteEndObject();
        Json.WriteEndObject();
        Json.Flush();
        return Buffer.WrittenSpan;
    }
}

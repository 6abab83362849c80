using System.Text.Json;
using System.Text.Json.Serialization;

namespace KartRace.Engine.Storage;

/// <summary>What a save file holds: each key in exactly one of the three typed maps.</summary>
internal sealed class PrefsData
{
    public int version { get; set; } = 1;
    public Dictionary<string, int> ints { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> floats { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> strings { get; set; } = new(StringComparer.Ordinal);
}

[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PrefsData))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext { }

/// <summary>
/// Reads and writes the save file crash-safely: a write goes to a temporary file that is flushed to disk and
/// renamed over the save, after the last good save is copied to a backup. A kill at any moment leaves the
/// old or the new contents.
/// </summary>
internal static class PrefsFile
{
    public const string FileName = "prefs.json";

    public static string MainPath(string folder) => Path.Combine(folder, FileName);

    public static string BackupPath(string folder) => Path.Combine(folder, FileName + ".bak");

    public static string TempPath(string folder) => Path.Combine(folder, FileName + ".tmp");

    /// <summary>Parses a save; null when the file is missing, unreadable or corrupt (reason in <paramref name="error"/>).</summary>
    public static PrefsData? TryRead(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            var data = JsonSerializer.Deserialize(bytes, PrefsJsonContext.Default.PrefsData);
            if (data is null || data.ints is null || data.floats is null || data.strings is null)
            {
                error = "the file holds no save data";
                return null;
            }
            return data;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }
    }

    public static void Write(string folder, PrefsData data, bool backUpCurrent)
    {
        Directory.CreateDirectory(folder);
        string main = MainPath(folder), temp = TempPath(folder);
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(data, PrefsJsonContext.Default.PrefsData);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (backUpCurrent && File.Exists(main)) File.Copy(main, BackupPath(folder), overwrite: true);
        // rename(2) replaces the save atomically: readers see the old file or the new one, never a mix.
        File.Move(temp, main, overwrite: true);
    }
}

using System.Buffers;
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

/// <summary>A save file as read: maps left null when absent, so a file without them shows as what it is.</summary>
internal sealed class PrefsFileShape
{
    public int version { get; set; }
    public Dictionary<string, int>? ints { get; set; }
    public Dictionary<string, float>? floats { get; set; }
    public Dictionary<string, string>? strings { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PrefsData))]
[JsonSerializable(typeof(PrefsFileShape))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext { }

internal enum SaveFileStatus { Missing, Good, Damaged }

/// <summary>The outcome of reading one save file; <see cref="Problem"/> says what is wrong with a damaged one.</summary>
internal readonly record struct SaveFileRead(SaveFileStatus Status, PrefsData? Data, string? Problem)
{
    public static readonly SaveFileRead Missing = new(SaveFileStatus.Missing, null, null);

    public static SaveFileRead Damaged(string problem) => new(SaveFileStatus.Damaged, null, problem);
}

/// <summary>
/// Reads and writes the save file crash-safely: a write goes to a temporary file that is flushed to disk and
/// renamed over the save, after the last good save gets a second name as the backup (a hard link, or a flushed
/// copy renamed into place). The folder is flushed after the renames. A kill at any moment leaves the old or
/// the new contents in the save and a whole earlier save in the backup.
/// </summary>
internal static class PrefsFile
{
    public const string FileName = "prefs.json";

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    public static string MainPath(string folder) => Path.Combine(folder, FileName);

    public static string BackupPath(string folder) => Path.Combine(folder, FileName + ".bak");

    public static string TempPath(string folder) => Path.Combine(folder, FileName + ".tmp");

    /// <summary>Reads and checks one save file; a damaged one comes back with what is wrong, as "is ..." text.</summary>
    public static SaveFileRead Read(string path)
    {
        if (Directory.Exists(path)) return SaveFileRead.Damaged("is a folder, not a file");
        if (!File.Exists(path)) return SaveFileRead.Missing;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return SaveFileRead.Damaged("cannot be read: " + ex.Message);
        }
        ReadOnlySpan<byte> json = bytes;
        // Editors on some systems put a byte-order mark in front of UTF-8; it says nothing about the save.
        if (json.StartsWith(Utf8Mark)) json = json[Utf8Mark.Length..];
        if (json.IsEmpty) return SaveFileRead.Damaged("is corrupt: it is empty");
        if (!json.ContainsAnyExcept((byte)0)) return SaveFileRead.Damaged("is corrupt: it holds only zero bytes");
        PrefsFileShape? shape;
        try
        {
            shape = JsonSerializer.Deserialize(json, PrefsJsonContext.Default.PrefsFileShape);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return SaveFileRead.Damaged("is corrupt: it is not a valid save (" + ex.Message + ")");
        }
        if (shape is null) return SaveFileRead.Damaged("is corrupt: it holds null, not a save");
        string? missing = MissingMaps(shape);
        if (missing is not null) return SaveFileRead.Damaged("is corrupt: it has no " + missing);
        var data = new PrefsData
        {
            version = shape.version,
            ints = new Dictionary<string, int>(shape.ints!, StringComparer.Ordinal),
            floats = new Dictionary<string, float>(shape.floats!, StringComparer.Ordinal),
            strings = new Dictionary<string, string>(shape.strings!, StringComparer.Ordinal),
        };
        return new SaveFileRead(SaveFileStatus.Good, data, null);
    }

    private static string? MissingMaps(PrefsFileShape shape)
    {
        var names = new List<string>(3);
        if (shape.ints is null) names.Add("\"ints\"");
        if (shape.floats is null) names.Add("\"floats\"");
        if (shape.strings is null) names.Add("\"strings\"");
        return names.Count switch
        {
            0 => null,
            1 => names[0] + " map",
            _ => string.Join(", ", names.GetRange(0, names.Count - 1)) + " or " + names[^1] + " map",
        };
    }

    public static void Write(string folder, PrefsData data, bool backUpCurrent) =>
        WriteBytes(folder, Serialise(data), backUpCurrent);

    public static byte[] Serialise(PrefsData data) => JsonSerializer.SerializeToUtf8Bytes(data, PrefsJsonContext.Default.PrefsData);

    /// <summary>
    /// Serialises the store, as <see cref="Serialise"/> does, into a buffer and writer the caller keeps for every
    /// save (an auto-save during a race then makes nothing new); the bytes are the buffer's written span.
    /// </summary>
    public static ReadOnlySpan<byte> SerialiseInto(PrefsData data, ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, data, PrefsJsonContext.Default.PrefsData);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>A writer that writes what <see cref="Serialise"/> does.</summary>
    public static Utf8JsonWriter NewWriter(ArrayBufferWriter<byte> buffer) =>
        new(buffer, new JsonWriterOptions { Indented = PrefsJsonContext.Default.Options.WriteIndented });

    /// <summary>Puts a serialised store on disk: temporary file, backup of the current save, rename, folder flush.</summary>
    public static void WriteBytes(string folder, ReadOnlySpan<byte> bytes, bool backUpCurrent)
    {
        Directory.CreateDirectory(folder);
        string main = MainPath(folder), temp = TempPath(folder);
        WriteFlushed(temp, bytes);
        if (backUpCurrent && File.Exists(main)) BackUp(main, BackupPath(folder));
        // rename(2) replaces the save atomically: readers see the old file or the new one, never a mix.
        File.Move(temp, main, overwrite: true);
        DiskSync.FlushFolder(folder);
    }

    /// <summary>
    /// Puts the current save under the backup's name without ever leaving a partial backup: the save is linked
    /// (or copied and flushed) to a staging name, which is then renamed over the backup.
    /// </summary>
    private static void BackUp(string main, string backup)
    {
        string staged = backup + ".tmp";
        // A kill between the link and the rename leaves the staging name behind; link(2) will not replace it.
        File.Delete(staged);
        if (!DiskSync.TryHardLink(main, staged)) WriteFlushed(staged, File.ReadAllBytes(main));
        File.Move(staged, backup, overwrite: true);
    }

    private static void WriteFlushed(string path, ReadOnlySpan<byte> bytes) => SafeFile.WriteFlushed(path, bytes);

    /// <summary>
    /// Moves a damaged save (or whatever stands in its place) to a name of its own, so a later save cannot
    /// overwrite what might be recovered from it. Returns the new name, or null when nothing was moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n <= 1000; n++)
        {
            string aside = n == 1 ? stem : stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken between the check and the move (another copy of the game): try the next name.
            }
        }
        return null;
    }
}

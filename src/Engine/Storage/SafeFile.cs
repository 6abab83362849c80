namespace KartRace.Engine.Storage;

/// <summary>
/// Crash-safe whole-file writes for the game's own files beside the save: a temporary file flushed to disk and
/// renamed over the target, then the folder flushed. A kill at any moment leaves the old file or the new one.
/// </summary>
public static class SafeFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        WriteFlushed(temp, bytes);
        File.Move(temp, path, overwrite: true);
        DiskSync.FlushFolder(folder);
    }

    /// <summary>Moves a damaged file to a name of its own ("name.corrupt-time"); the new name, or null when nothing moved.</summary>
    public static string? SetAside(string path) => PrefsFile.SetAside(path);

    internal static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}

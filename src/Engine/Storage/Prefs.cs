using System.Buffers;
using System.Text.Json;
using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Storage;

/// <summary>
/// The key-value store of ints, floats and strings that everything the game remembers lives in.
/// Writes take effect at once for later reads; <see cref="Save"/> puts them on disk crash-safely.
/// The save lives in $KARTRACE_SAVE_DIR, else $XDG_DATA_HOME/kartrace, else ~/.local/share/kartrace.
/// A corrupt save is reported, the backup is used, and the corrupt file is kept aside, never silently lost.
/// </summary>
public static class Prefs
{
    public const string SaveDirVariable = "KARTRACE_SAVE_DIR";

    private static readonly object Gate = new();
    // Taken before Gate, never inside it: the save writer's thread takes Gate while it holds this.
    private static readonly object WriteGate = new();
    private static long _snapshots, _written;
    private static PrefsData _data = new();
    private static string? _folder;
    private static bool _loaded;
    private static bool _mainIsGood;
    private static readonly SaveFailureReport Failures = new();

    /// <summary>True when there are writes not yet saved.</summary>
    public static bool IsDirty { get; private set; }

    /// <summary>Bumped by every write; auto-save compares it.</summary>
    public static int WriteCount { get; private set; }

    public static string Folder
    {
        get
        {
            lock (Gate) return _folder ??= DefaultFolder();
        }
    }

    public static string DefaultFolder()
    {
        string? over = Environment.GetEnvironmentVariable(SaveDirVariable);
        if (!string.IsNullOrWhiteSpace(over)) return over;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "kartrace");
    }

    /// <summary>Switches to a save folder and loads it (unsaved writes of the previous folder are dropped).</summary>
    public static void UseFolder(string folder)
    {
        SaveWriter.Flush();
        lock (Gate)
        {
            _folder = folder;
            _loaded = false;
            Failures.Reset();
            EnsureLoaded();
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _data.ints.TryGetValue(key, out int v) ? v : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _data.floats.TryGetValue(key, out float v) ? v : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _data.strings.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public static void SetInt(string key, int value)
    {
        lock (Gate)
        {
            EnsureLoaded();
            _data.floats.Remove(key);
            _data.strings.Remove(key);
            _data.ints[key] = value;
            Touched();
        }
    }

    public static void SetFloat(string key, float value)
    {
        lock (Gate)
        {
            EnsureLoaded();
            _data.ints.Remove(key);
            _data.strings.Remove(key);
            _data.floats[key] = value;
            Touched();
        }
    }

    public static void SetString(string key, string value)
    {
        lock (Gate)
        {
            EnsureLoaded();
            _data.ints.Remove(key);
            _data.floats.Remove(key);
            _data.strings[key] = value ?? string.Empty;
            Touched();
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _data.ints.ContainsKey(key) || _data.floats.ContainsKey(key) || _data.strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (_data.ints.Remove(key) | _data.floats.Remove(key) | _data.strings.Remove(key)) Touched();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            _data = new PrefsData();
            Touched();
        }
    }

    /// <summary>
    /// Writes the store to disk; false when the disk refused, with the data kept in memory for the next try.
    /// A run of failed saves logs one line and shows the player one notice; the first save that works again says so.
    /// </summary>
    public static bool Save()
    {
        var snapshot = TakeSnapshot();
        return WriteSnapshot(snapshot);
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, through the <see cref="SaveWriter"/>: in a window the disk work happens
    /// off the main thread, so a save during a race costs the frame only the snapshot. A failure is reported the
    /// same way and leaves the store unsaved for the next try.
    /// </summary>
    public static void SaveInBackground()
    {
        if (!SaveWriter.InBackground)
        {
            Save();
            return;
        }
        var snapshot = TakeSnapshot();
        SaveWriter.Submit(PrefsFile.MainPath(snapshot.Folder), () => WriteSnapshot(snapshot));
    }

    /// <summary>
    /// The store as it stands, serialised into a pooled array (its first <see cref="Length"/> bytes), with what it
    /// takes to know later whether it is still current.
    /// </summary>
    private sealed record Snapshot(string Folder, byte[] Bytes, int Length, int WriteCount, long Sequence);

    // PERF: one buffer and writer for every snapshot (under Gate); the snapshot itself is a pooled copy.
    private static readonly ArrayBufferWriter<byte> SnapshotBuffer = new(4096);
    private static Utf8JsonWriter? _snapshotWriter;

    private static Snapshot TakeSnapshot()
    {
        lock (Gate)
        {
            EnsureLoaded();
            var bytes = PrefsFile.SerialiseInto(_data, SnapshotBuffer, _snapshotWriter ??= PrefsFile.NewWriter(SnapshotBuffer));
            byte[] copy = ArrayPool<byte>.Shared.Rent(bytes.Length);
            bytes.CopyTo(copy);
            return new Snapshot(Folder, copy, bytes.Length, WriteCount, ++_snapshots);
        }
    }

    private static bool WriteSnapshot(Snapshot snapshot)
    {
        try
        {
            return WriteSnapshotOnce(snapshot);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(snapshot.Bytes);
        }
    }

    private static bool WriteSnapshotOnce(Snapshot snapshot)
    {
        // One writer at a time, and never an older state over a newer one (a save from the main thread may
        // overtake one waiting on the writer thread).
        lock (WriteGate)
        {
            if (snapshot.Sequence <= _written) return true;
            string folder = snapshot.Folder;
            bool backUp;
            lock (Gate) backUp = _mainIsGood && folder == _folder;
            try
            {
                PrefsFile.WriteBytes(folder, snapshot.Bytes.AsSpan(0, snapshot.Length), backUpCurrent: backUp);
                _written = snapshot.Sequence;
                lock (Gate)
                {
                    if (folder == _folder)
                    {
                        _mainIsGood = true;
                        if (WriteCount == snapshot.WriteCount) IsDirty = false;
                    }
                    Failures.Succeeded(folder);
                }
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                lock (Gate) Failures.Failed(folder, ex);
                return false;
            }
        }
    }

    /// <summary>True while saves fail (since the last one that worked).</summary>
    public static bool SaveFailing
    {
        get { lock (Gate) return Failures.Failing; }
    }

    /// <summary>Forgets the in-memory state so the next read loads from disk (a process restart, for tests).</summary>
    public static void Unload()
    {
        SaveWriter.Flush();
        lock (Gate)
        {
            _loaded = false;
            _data = new PrefsData();
            IsDirty = false;
        }
    }

    private static void Touched()
    {
        IsDirty = true;
        WriteCount++;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        IsDirty = false;
        string folder = Folder;
        string main = PrefsFile.MainPath(folder), backup = PrefsFile.BackupPath(folder);
        var fromMain = PrefsFile.Read(main);
        if (fromMain.Status == SaveFileStatus.Good)
        {
            _data = fromMain.Data!;
            _mainIsGood = true;
            return;
        }
        // Whatever the save holds now must never become the backup: the next save writes a fresh one.
        _mainIsGood = false;
        var fromBackup = PrefsFile.Read(backup);
        bool mainDamaged = fromMain.Status == SaveFileStatus.Damaged;
        string mainSays = mainDamaged ? $"Save file {main} {fromMain.Problem}" : $"Save file {main} is missing";
        switch (fromBackup.Status)
        {
            case SaveFileStatus.Good:
                _data = fromBackup.Data!;
                if (mainDamaged) Log.Error($"{mainSays}; loading the backup {backup}");
                else Log.Warning($"{mainSays}; loading the backup {backup}");
                break;
            case SaveFileStatus.Damaged:
                _data = new PrefsData();
                Log.Error($"{mainSays} and its backup {backup} {fromBackup.Problem}; starting with no saved data");
                break;
            default:
                _data = new PrefsData();
                if (mainDamaged) Log.Error($"{mainSays} and there is no backup; starting with no saved data");
                break;
        }
        if (mainDamaged) KeepAside(main);
        if (fromBackup.Status == SaveFileStatus.Damaged) KeepAside(backup);
    }

    /// <summary>Moves a damaged file out of the way so a later save cannot overwrite what might be recovered from it.</summary>
    private static void KeepAside(string path)
    {
        try
        {
            string? aside = PrefsFile.SetAside(path);
            if (aside is null) Log.Error($"Could not keep {path} aside: every name for it is taken");
            else Log.Error($"The damaged {Path.GetFileName(path)} was kept as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep {path} aside: {ex.Message}");
        }
    }
}

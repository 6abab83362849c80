using System.Buffers;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// The best time-trial run of each track, one file per scene beside the save ("ghost_TimeTrial.bin"), written
/// crash-safely. A file that is damaged, of another version or of another track is ignored with a log line and
/// the race goes on without a ghost; a damaged one is kept aside under its own name first.
/// </summary>
public sealed class GhostStore
{
    public const string FilePrefix = "ghost_", FileExtension = ".bin";

    private readonly string _folder;

    public GhostStore(string folder) => _folder = folder;

    public string PathFor(string scene)
    {
        Span<char> safe = stackalloc char[Math.Min(scene.Length, GhostTrack.MaxSceneBytes)];
        for (int i = 0; i < safe.Length; i++) safe[i] = char.IsAsciiLetterOrDigit(scene[i]) ? scene[i] : '_';
        return Path.Combine(_folder, FilePrefix + new string(safe) + FileExtension);
    }

    /// <summary>
    /// Reads the ghost of <paramref name="track"/> into <paramref name="into"/>; false (and <paramref name="into"/>
    /// empty) when there is none this game can replay.
    /// </summary>
    public bool TryLoad(GhostTrack track, GhostRun into)
    {
        into.Clear();
        string path = PathFor(track.Scene);
        if (Directory.Exists(path))
        {
            Ignore(path, "it is a folder, not a file", setAside: true);
            return false;
        }
        if (!File.Exists(path)) return false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ignore(path, "it cannot be read (" + e.Message + ")", setAside: false);
            return false;
        }
        if (!GhostFile.TryDecode(bytes, into, out string problem))
        {
            // Another version's file is whole: a later game may read it again, so it stays where it is.
            bool versionOnly = bytes.Length >= 6 && problem.StartsWith("it is of version", StringComparison.Ordinal);
            Ignore(path, problem, setAside: !versionOnly);
            return false;
        }
        if (into.Track != track)
        {
            Ignore(path, into.Track.Scene == track.Scene
                ? "it was recorded on another layout of this track"
                : "it was recorded on another track (" + into.Track.Scene + ")", setAside: false);
            into.Clear();
            return false;
        }
        if (!into.Finished)
        {
            Ignore(path, "it holds no finished run", setAside: true);
            into.Clear();
            return false;
        }
        return true;
    }

    /// <summary>A run replaces the kept ghost only when it finished, fits a ghost, and beat the kept one's time.</summary>
    public static bool Beats(GhostRun candidate, GhostRun? kept) =>
        candidate.Finished && !candidate.Overflowed && candidate.SampleCount > 0 &&
        (kept is null || !kept.Finished || candidate.FinishTime < kept.FinishTime);

    /// <summary>
    /// Writes the run as its track's ghost; false (logged) when the disk refuses. In a window the write goes to
    /// the <see cref="SaveWriter"/> (true once handed over; a failure there is logged the same way).
    /// </summary>
    public bool Save(GhostRun run)
    {
        string path = PathFor(run.Track.Scene);
        // PERF: written at the finish, while the field still races: a pooled buffer, not a new one each time.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(GhostFile.MaxSize(run));
        int length = GhostFile.Encode(run, buffer);
        if (!SaveWriter.InBackground) return Write(path, buffer, length);
        SaveWriter.Submit(path, () => Write(path, buffer, length));
        return true;
    }

    /// <summary>Puts an encoded ghost on disk and gives its buffer back to the pool.</summary>
    private static bool Write(string path, byte[] buffer, int length)
    {
        try
        {
            SafeFile.Write(path, buffer.AsSpan(0, length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void Ignore(string path, string reason, bool setAside)
    {
        string? moved = null;
        if (setAside)
        {
            try { moved = SafeFile.SetAside(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { moved = null; }
        }
        Log.Warning(moved is null
            ? $"Ghost {path} ignored: {reason}"
            : $"Ghost {path} ignored: {reason}; kept as {moved}");
    }
}

using System.Globalization;
using System.Numerics;
using KartRace.Engine.Diagnostics;

namespace KartRace.Game.World;

/// <summary>
/// One recording of a track points file: points go to a new file beside the old one, each flushed to disk as it
/// is written; only <see cref="Commit"/> puts it in the old one's place, so a crash leaves the old file whole.
/// IO errors are logged and end the recording; they never reach the race.
/// </summary>
public sealed class PointRecording : IDisposable
{
    public const string PartSuffix = ".recording";

    private StreamWriter? _writer;
    private bool _any;

    public string TargetPath { get; }
    public string PartPath => TargetPath + PartSuffix;
    public bool IsOpen => _writer is not null;
    public int Count { get; private set; }

    private PointRecording(string target) => TargetPath = target;

    /// <summary>Starts "<paramref name="sceneName"/>_Puntos.txt" in <paramref name="folder"/> (created when missing); null when that fails.</summary>
    public static PointRecording? Begin(string folder, string sceneName)
    {
        var recording = new PointRecording(Path.Combine(folder, sceneName + "_Puntos.txt"));
        try
        {
            Directory.CreateDirectory(folder);
            recording._writer = new StreamWriter(new FileStream(recording.PartPath, FileMode.Create, FileAccess.Write, FileShare.Read));
            return recording;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Track recording: cannot start {recording.PartPath}: {e.Message}");
            recording.Dispose();
            return null;
        }
    }

    /// <summary>x, y and z joined by commas, a line feed before every point but the first, in the invariant culture.</summary>
    public static string Line(Vector3 p) => string.Join(',',
        p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture), p.Z.ToString(CultureInfo.InvariantCulture));

    public void Append(Vector3 p)
    {
        if (_writer is null) return;
        try
        {
            if (_any) _writer.Write('\n');
            _writer.Write(Line(p));
            _writer.Flush();
            ((FileStream)_writer.BaseStream).Flush(flushToDisk: true);
            _any = true;
            Count++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Track recording: writing {PartPath} failed, the recording stops: {e.Message}");
            Close();
        }
    }

    /// <summary>A normal stop: the recording replaces the old file.</summary>
    public bool Commit()
    {
        if (_writer is null) return false;
        Close();
        try
        {
            File.Move(PartPath, TargetPath, overwrite: true);
            Log.Info($"Track recording: {Count} points written to {TargetPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Track recording: cannot replace {TargetPath}; the recording stays in {PartPath}: {e.Message}");
            return false;
        }
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException e) { Log.Error($"Track recording: closing {PartPath} failed: {e.Message}"); }
        _writer = null;
    }

    public void Dispose() => Close();
}

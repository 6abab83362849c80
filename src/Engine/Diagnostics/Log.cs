namespace KartRace.Engine.Diagnostics;

/// <summary>Severity of a log line; errors go to the error channel.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One captured log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: plain text lines, errors on their own channel, and captures that tests use
/// to assert the exact texts. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();

    /// <summary>Where info and warning lines go; null silences them.</summary>
    public static TextWriter? InfoWriter { get; set; } = Console.Out;

    /// <summary>Where error lines go; null silences them.</summary>
    public static TextWriter? ErrorWriter { get; set; } = Console.Error;

    /// <summary>Suppresses console output while captures still receive lines (tests, benchmarks).</summary>
    public static bool Quiet { get; set; }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Starts capturing every line written until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    private static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            for (int i = 0; i < Captures.Count; i++) Captures[i].Add(new LogLine(level, text));
            if (Quiet) return;
            var writer = level == LogLevel.Error ? ErrorWriter : InfoWriter;
            writer?.WriteLine(level == LogLevel.Warning ? "warning: " + text : text);
        }
    }
}

/// <summary>Lines logged while the capture is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    internal void Add(LogLine line)
    {
        lock (_lines) _lines.Add(line);
    }

    public void Dispose() => Log.Release(this);
}

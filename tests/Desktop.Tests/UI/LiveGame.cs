using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace KartRace.Desktop.Tests.UI;

/// <summary>
/// The game running in a window as a child process, watched line by line while the test acts on it with xdotool
/// (pointer and window size, as a person would). No window library enters the test process.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly ThrowawaySaves _saves;

    private LiveGame(Process process, ThrowawaySaves saves)
    {
        _process = process;
        _saves = saves;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output => string.Join('\n', _seen);

    public static LiveGame Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) psi.FileName = host;
        psi.ArgumentList.Add(GameProcess.DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var saves = ThrowawaySaves.For(psi);
        return new LiveGame(Process.Start(psi)!, saves);
    }

    /// <summary>Waits for a printed line matching the pattern and returns its match.</summary>
    public Match WaitFor(string pattern, int timeoutSeconds = 30)
    {
        var regex = new Regex(pattern);
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        foreach (var line in _seen)
        {
            var m = regex.Match(line);
            if (m.Success) return m;
        }
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_lines.TryTake(out var line, left))
                throw new TimeoutException($"No line matching '{pattern}' within {timeoutSeconds} s. Output so far:\n{Output}");
            _seen.Add(line);
            var m = regex.Match(line);
            if (m.Success) return m;
        }
    }

    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000)) throw new TimeoutException("The game did not exit.\n" + Output);
        _process.WaitForExit();
        while (_lines.TryTake(out var line)) _seen.Add(line);
        return _process.ExitCode;
    }

    /// <summary>The game's window id, waiting for it to appear.</summary>
    public string WindowId() => Xdotool("search", "--sync", "--pid", _process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Presses the left button at a point of the window for a while, then lets go.</summary>
    public void Click(string window, int x, int y) =>
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.4", "mouseup", "1");

    /// <summary>
    /// Clicks until a line matching the pattern appears. The window's first frames can be slow (code still compiling),
    /// and a press and release that both fall between two of its input polls go unseen, as they would for a person.
    /// </summary>
    public Match ClickUntil(string window, int x, int y, string pattern, int attempts = 4)
    {
        for (int i = 1; ; i++)
        {
            Click(window, x, y);
            try
            {
                return WaitFor(pattern, timeoutSeconds: i < attempts ? 3 : 30);
            }
            catch (TimeoutException) when (i < attempts)
            {
            }
        }
    }

    public void Resize(string window, int width, int height) => Xdotool("windowsize", window, width.ToString(), height.ToString());

    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool could not start");
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _saves.Dispose();
    }
}

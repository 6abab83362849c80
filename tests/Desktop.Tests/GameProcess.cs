using System.Diagnostics;
using System.Reflection;

namespace KartRace.Desktop.Tests;

/// <summary>Runs the built game as a child process and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, TimeSpan Elapsed);

    public static string DllPath
    {
        get
        {
            var meta = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "KartRaceDll");
            return Path.GetFullPath(meta.Value!);
        }
    }

    /// <summary>Starts the game with the arguments; <paramref name="removeDisplay"/> runs it with DISPLAY unset.</summary>
    public static Result Run(IEnumerable<string> args, bool removeDisplay = false, int timeoutSeconds = 90,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay) psi.Environment.Remove("DISPLAY");
        using var saves = ThrowawaySaves.For(psi);
        if (environment is not null)
        {
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        clock.Stop();
        return new Result(p.ExitCode, stdout.Result + stderr.Result, clock.Elapsed);
    }

    private static string DotnetHost()
    {
        // The test host runs under the same dotnet that should run the game.
        string? fromEnv = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromEnv) && File.Exists(fromEnv)) return fromEnv;
        string? main = Process.GetCurrentProcess().MainModule?.FileName;
        if (main is not null && Path.GetFileNameWithoutExtension(main) == "dotnet") return main;
        return "dotnet";
    }
}

/// <summary>
/// A fresh save folder for one game process, so a windowed test never reads or writes the machine's own saves
/// (a remembered window size there would change what later tests see). Deleted when disposed.
/// </summary>
internal sealed class ThrowawaySaves : IDisposable
{
    private readonly string _folder;

    private ThrowawaySaves(string folder) => _folder = folder;

    public static ThrowawaySaves For(ProcessStartInfo psi)
    {
        var folder = Directory.CreateTempSubdirectory("kartrace-window-test-").FullName;
        psi.Environment["KARTRACE_SAVE_DIR"] = folder;
        return new ThrowawaySaves(folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that needs an X display; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: windowed tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
    }
}

/// <summary>A table of window cases; skipped with the reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: windowed tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
    }
}

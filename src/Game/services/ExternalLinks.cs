using System.Diagnostics;
using KartRace.Engine.Diagnostics;

namespace KartRace.Game.Services;

/// <summary>Starts a program with an argument list; behind an interface so tests launch nothing.</summary>
public interface IProcessLauncher
{
    void Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>Starts the program directly (no shell), each argument passed as one argument.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public void Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info);
    }
}

/// <summary>
/// Opens outside addresses in the player's browser: only an absolute http or https address, plain printable
/// text without spaces or quotes and of a sane length, handed to the platform's opener as one argument.
/// </summary>
public static class ExternalLinks
{
    public const int MaxLength = 2000;

    public static IProcessLauncher Launcher { get; set; } = new ProcessLauncher();

    /// <summary>The address as it is handed on, or null when it may not be opened.</summary>
    public static Uri? Openable(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength) return null;
        foreach (char c in address)
        {
            if (c <= ' ' || c == '"' || c == '\'' || c == '`' || c == '\\' || c == 0x7f || char.IsWhiteSpace(c)) return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return null;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return null;
        return uri;
    }

    /// <summary>True for an absolute https address (what downloads accept).</summary>
    public static bool IsHttps(string? address) => Openable(address) is { Scheme: "https" };

    /// <summary>Opens the address; false (and a log line) when it is not one that may be opened or the opener failed.</summary>
    public static bool Open(string? address)
    {
        var uri = Openable(address);
        if (uri is null)
        {
            Log.Warning("Not opening a link that is not an absolute http(s) address: " + net.PlayerNames.ForLog(address));
            return false;
        }
        try
        {
            Launcher.Start(Opener(), new[] { uri.AbsoluteUri });
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The platform's program that opens an address in the default browser.</summary>
    public static string Opener() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    public static void Reset() => Launcher = new ProcessLauncher();
}

using System.Net;

namespace KartRace.Game.net;

/// <summary>Where the online race connects, how long it tries, and who may start a server here.</summary>
public static class OnlineSettings
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 4000;

    /// <summary>Address of the race server; the command line's --host.</summary>
    public static string Host { get; set; } = DefaultHost;

    /// <summary>TCP port of the race server; the command line's --port.</summary>
    public static int Port { get; set; } = DefaultPort;

    /// <summary>A connection attempt that takes longer than this fails.</summary>
    public static TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Seconds a lone player waits before bots fill the match (embedded server).</summary>
    public static float BotsAfterSeconds { get; set; } = 10f;

    /// <summary>Starts the race server in this process; set by the executable, null where there is none (tests).</summary>
    public static IEmbeddedServer? EmbeddedServer { get; set; }

    /// <summary>
    /// True for the host an embedded server can serve: "localhost" or the loopback address. The embedded server
    /// listens on loopback only, so this machine's other addresses (and the rest of 127/8) would never reach it.
    /// </summary>
    public static bool IsLocalHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var address) && (address.Equals(IPAddress.Loopback) || address.Equals(IPAddress.IPv6Loopback));
    }

    public static void Reset()
    {
        Host = DefaultHost;
        Port = DefaultPort;
        ConnectTimeout = TimeSpan.FromSeconds(5);
        BotsAfterSeconds = 10f;
    }
}

/// <summary>A race server the game can start in its own process on loopback.</summary>
public interface IEmbeddedServer
{
    /// <summary>Starts serving on <paramref name="port"/> unless already serving; false with a reason when it cannot.</summary>
    bool TryStart(int port, out string? error);
}

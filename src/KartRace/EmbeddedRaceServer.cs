using System.Net;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Platform;
using KartRace.Game.net;
using KartRace.RaceServer;

namespace KartRace;

/// <summary>
/// The race server in the game's own process, on loopback only: started when the player goes online, this
/// machine is the configured host and nothing listens on the port; stopped when the game quits.
/// </summary>
internal sealed class EmbeddedRaceServer : IEmbeddedServer
{
    private readonly object _gate = new();
    private RaceServerHost? _host;

    public static void Install()
    {
        var server = new EmbeddedRaceServer();
        OnlineSettings.EmbeddedServer = server;
        Application.quitting += server.Stop;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
    }

    public bool TryStart(int port, out string? error)
    {
        lock (_gate)
        {
            error = null;
            if (_host is not null) return true;
            var settings = new RaceServerSettings
            {
                BindAddress = IPAddress.Loopback,
                Port = port,
                BotsAfter = TimeSpan.FromSeconds(Math.Max(0f, OnlineSettings.BotsAfterSeconds)),
            };
            var host = new RaceServerHost(settings, line => Log.Info("race server: " + line));
            try
            {
                host.StartAsync().GetAwaiter().GetResult();
            }
            catch (System.Net.Sockets.SocketException failure)
            {
                error = failure.Message;
                host.Dispose();
                return false;
            }
            _host = host;
            Log.Info($"Started the race server on this machine, port {port}");
            return true;
        }
    }

    public void Stop()
    {
        RaceServerHost? host;
        lock (_gate)
        {
            host = _host;
            _host = null;
        }
        host?.Dispose();
    }
}

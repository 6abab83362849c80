using System.Net;
using System.Text;
using KartRace.Protocol.Framing;

namespace KartRace.RaceServer;

/// <summary>Everything the race server can be told; the defaults are what it ships with.</summary>
public sealed record RaceServerSettings
{
    /// <summary>Address to listen on.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>TCP port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = 4000;

    /// <summary>The first frame every client must send; shared with the game's client.</summary>
    public OpeningMessage Opening { get; init; } = OpeningMessage.Default;

    /// <summary>Levels a new match draws from.</summary>
    public IReadOnlyList<byte> OnlineLevels { get; init; } = [0, 1, 2, 3];

    /// <summary>Seed for the level draw; null for a different draw every run.</summary>
    public int? LevelSeed { get; init; }

    /// <summary>How often every match's clock goes out as <c>sync</c>.</summary>
    public TimeSpan SyncInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Players per match.</summary>
    public int MaxPlayersPerMatch { get; init; } = 6;

    /// <summary>Longest frame either way, checksum included.</summary>
    public int MaxFrameLength { get; init; } = 1024;

    /// <summary>A connection that has not sent the opening message by then is closed.</summary>
    public TimeSpan OpeningTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that sends nothing for this long is closed; a lone player in the waiting room sends nothing.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Frames per second a connection may send over time; faster senders are slowed down.</summary>
    public int FramesPerSecond { get; init; } = 200;

    /// <summary>Frames a connection may send at once above the steady rate.</summary>
    public int FrameBurst { get; init; } = 400;

    /// <summary>Bad frames after which a connection is taken for garbage and closed.</summary>
    public int MaxBadFrames { get; init; } = 64;

    /// <summary>Bytes dropped while resynchronising after which a connection is closed; an honest client sends none.</summary>
    public int MaxDroppedBytes { get; init; } = 4096;

    /// <summary>Bytes waiting to go out to one client behind the write in flight; a client that falls this far behind is closed.</summary>
    public int SendQueueBytes { get; init; } = 16 * 1024;

    /// <summary>Connections held at once; more are refused.</summary>
    public int MaxConnections { get; init; } = 4096;

    /// <summary>Connections held at once from one address (an IPv6 /64 counts as one); more are refused.</summary>
    /// <remarks>Room for a household or a café behind one router, not for one host to fill the server.</remarks>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>New connections per second one address may open over time.</summary>
    public int ConnectsPerSecondPerAddress { get; init; } = 10;

    /// <summary>New connections one address may open at once above that rate.</summary>
    public int ConnectBurstPerAddress { get; init; } = 20;

    /// <summary>Sent as <c>chat</c> to each joining player; empty sends none.</summary>
    public string WelcomeText { get; init; } = "Welcome to the race server. Press ready when you are set.";

    /// <summary>A match that has waited this long since its last join is filled with bots; null never fills.</summary>
    public TimeSpan? BotsAfter { get; init; }

    /// <summary>Bots that join as the server starts, racing each other (demos and load).</summary>
    public int StartBots { get; init; }

    /// <summary>Port of the HTTP endpoint for probes and metrics (<c>/healthz</c>, <c>/readyz</c>, <c>/metrics</c>); null for none.</summary>
    public int? HttpPort { get; init; }

    /// <summary>Address the HTTP endpoint listens on; loopback unless the operator opens it up.</summary>
    public IPAddress HttpAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Follows the fleet lifecycle of an orchestrator's SDK sidecar (Ready, Health, Allocate, Shutdown).</summary>
    public bool Agones { get; init; }

    /// <summary>The SDK sidecar's local REST address.</summary>
    public Uri AgonesAddress { get; init; } = new("http://localhost:9358/");

    /// <summary>How often the sidecar gets a Health ping; well inside the GameServer's health period.</summary>
    public TimeSpan AgonesHealthInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a drain lets running races go on before the server stops anyway.</summary>
    /// <remarks>A race of a few laps with its end-of-match wait fits well inside; the orchestrator's grace period must be longer.</remarks>
    public TimeSpan DrainTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot work.</summary>
    public void Validate()
    {
        Opening.Validate();
        Require(Port is >= 0 and <= 65535, nameof(Port), "must be 0 to 65535");
        Require(OnlineLevels.Count > 0, nameof(OnlineLevels), "must list at least one level");
        Require(SyncInterval > TimeSpan.Zero, nameof(SyncInterval), "must be positive");
        Require(MaxPlayersPerMatch is >= 1 and <= 6, nameof(MaxPlayersPerMatch), "must be 1 to 6");
        Require(MaxFrameLength is >= 64 and <= 1024, nameof(MaxFrameLength), "must be 64 to 1024");
        Require(OpeningTimeout > TimeSpan.Zero, nameof(OpeningTimeout), "must be positive");
        Require(IdleTimeout > TimeSpan.Zero, nameof(IdleTimeout), "must be positive");
        Require(FramesPerSecond > 0 && FrameBurst > 0, nameof(FramesPerSecond), "rate and burst must be positive");
        Require(MaxBadFrames > 0, nameof(MaxBadFrames), "must be positive");
        Require(SendQueueBytes >= MaxFrameLength, nameof(SendQueueBytes), "must hold at least one frame");
        Require(BotsAfter is null || BotsAfter >= TimeSpan.Zero, nameof(BotsAfter), "must not be negative");
        Require(StartBots is >= 0 and <= 1000, nameof(StartBots), "must be 0 to 1000");
        Require(MaxConnections > 0, nameof(MaxConnections), "must be positive");
        Require(MaxConnectionsPerAddress > 0, nameof(MaxConnectionsPerAddress), "must be positive");
        Require(ConnectsPerSecondPerAddress > 0 && ConnectBurstPerAddress > 0, nameof(ConnectsPerSecondPerAddress), "rate and burst must be positive");
        Require(HttpPort is null or (>= 1 and <= 65535), nameof(HttpPort), "must be 1 to 65535");
        Require(AgonesHealthInterval > TimeSpan.Zero, nameof(AgonesHealthInterval), "must be positive");
        Require(DrainTimeout >= TimeSpan.Zero, nameof(DrainTimeout), "must not be negative");
        Require(MaxDroppedBytes > 0, nameof(MaxDroppedBytes), "must be positive");
        Require(Encoding.UTF8.GetByteCount(WelcomeText) + 3 <= MaxFrameLength, nameof(WelcomeText), "does not fit in one frame");
    }

    private static void Require(bool holds, string setting, string rule)
    {
        if (!holds)
        {
            throw new ArgumentException($"{setting} {rule}");
        }
    }
}

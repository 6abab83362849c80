/*
 * Turns command-line flags into a validated RaceServerSettings and runs the server with it until
 * cancelled. Build puts the static options on a root command and attaches RunAsync as its action.
 * When the command is invoked, RunAsync hands the parse result to ToSettings, which reads it
 * through those same option objects, then starts a RaceServerHost and waits for its drain and
 * stop. The integer RunAsync returns becomes the exit status: 0 after a normal run, 1 when a port
 * cannot be opened, 2 for a bad setting.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using KartRace.Protocol.Framing;

namespace KartRace.RaceServer;

/// <summary>The server's command line: flags over <see cref="RaceServerSettings"/>' defaults.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// Source of the flags' default values and the base that ToSettings copies. Settings without a
    /// flag, such as MaxPlayersPerMatch, MaxFrameLength and SendQueueBytes, therefore keep the
    /// record's own values.
    /// </summary>
    private static readonly RaceServerSettings Defaults = new();

    private static readonly Option<int> Port = new("--port")
    {
        Description = "TCP port to listen on (0 picks a free one)",
        DefaultValueFactory = _ => Defaults.Port,
    };

    private static readonly Option<string> Bind = new("--bind")
    {
        Description = "address to listen on",
        DefaultValueFactory = _ => Defaults.BindAddress.ToString(),
    };

    /// <summary>
    /// X2 pads each byte to two digits, so the default has the four digits ToSettings requires:
    /// magic 0xA5 and version 0x01 give A501.
    /// </summary>
    private static readonly Option<string> Opening = new("--opening")
    {
        Description = "the two opening-message bytes as hex, magic then version",
        DefaultValueFactory = _ => $"{Defaults.Opening.Magic:X2}{Defaults.Opening.Version:X2}",
    };

    private static readonly Option<string> Levels = new("--levels")
    {
        Description = "comma-separated online level numbers a new match draws from",
        DefaultValueFactory = _ => string.Join(',', Defaults.OnlineLevels),
    };

    /// <summary>
    /// The cast drops any fraction of a millisecond; the default of one second becomes 1000.
    /// </summary>
    private static readonly Option<int> SyncMilliseconds = new("--sync-ms")
    {
        Description = "interval between match clock messages, in milliseconds",
        DefaultValueFactory = _ => (int)Defaults.SyncInterval.TotalMilliseconds,
    };

    private static readonly Option<int> OpeningSeconds = new("--opening-timeout")
    {
        Description = "seconds a new connection has to send the opening message",
        DefaultValueFactory = _ => (int)Defaults.OpeningTimeout.TotalSeconds,
    };

    private static readonly Option<int> IdleSeconds = new("--idle-timeout")
    {
        Description = "seconds without a complete valid frame after which a connection is closed",
        DefaultValueFactory = _ => (int)Defaults.IdleTimeout.TotalSeconds,
    };

    /// <summary>
    /// Also sets the burst allowance, which has no flag of its own: ToSettings doubles this rate.
    /// </summary>
    private static readonly Option<int> Rate = new("--max-frame-rate")
    {
        Description = "frames per second a connection may send over time",
        DefaultValueFactory = _ => Defaults.FramesPerSecond,
    };

    private static readonly Option<int> MaxConnections = new("--max-connections")
    {
        Description = "connections held at once; more are refused",
        DefaultValueFactory = _ => Defaults.MaxConnections,
    };

    private static readonly Option<int> MaxPerAddress = new("--max-per-address")
    {
        Description = "connections held at once from one address (an IPv6 /64 counts as one)",
        DefaultValueFactory = _ => Defaults.MaxConnectionsPerAddress,
    };

    private static readonly Option<int> ConnectRate = new("--connect-rate")
    {
        Description = "new connections per second one address may open over time (twice as many at once)",
        DefaultValueFactory = _ => Defaults.ConnectsPerSecondPerAddress,
    };

    private static readonly Option<int> MaxGarbage = new("--max-garbage-bytes")
    {
        Description = "bytes of unreadable data after which a connection is closed",
        DefaultValueFactory = _ => Defaults.MaxDroppedBytes,
    };

    private static readonly Option<string> Welcome = new("--welcome")
    {
        Description = "chat text sent to each joining player (empty for none)",
        DefaultValueFactory = _ => Defaults.WelcomeText,
    };

    /// <summary>
    /// Nullable and without a default factory, so leaving the flag out reads as null. That keeps
    /// "no bots" apart from 0, which is a valid wait of no time at all.
    /// </summary>
    private static readonly Option<double?> BotsAfter = new("--bots-after")
    {
        Description = "seconds a match waits for players before bots fill it (default: no bots)",
    };

    private static readonly Option<int> Bots = new("--bots")
    {
        Description = "bots that join at start-up and race each other (demos)",
        DefaultValueFactory = _ => Defaults.StartBots,
    };

    /// <summary>
    /// A double, so fractions such as 0.5 work. Zero is accepted too and makes a drain cut running
    /// races short without waiting for them.
    /// </summary>
    private static readonly Option<double> DrainSeconds = new("--drain-timeout")
    {
        Description = "seconds running races may go on after SIGTERM before the server stops anyway",
        DefaultValueFactory = _ => Defaults.DrainTimeout.TotalSeconds,
    };

    /// <summary>
    /// Null leaves the endpoint off. Unlike --port, 0 is rejected by validation, so a free port
    /// cannot be asked for here.
    /// </summary>
    private static readonly Option<int?> HttpPort = new("--http-port")
    {
        Description = "port for /healthz, /readyz and /metrics over HTTP (default: off)",
    };

    private static readonly Option<string> HttpHost = new("--http-host")
    {
        Description = "address the HTTP port listens on",
        DefaultValueFactory = _ => Defaults.HttpAddress.ToString(),
    };

    private static readonly Option<bool> Agones = new("--agones")
    {
        Description = "follow the fleet lifecycle of the Agones SDK sidecar (ready, health, allocate, shutdown)",
    };

    /// <summary>
    /// NumberStyles.None takes digits only, so a variable that is unset, empty, signed or padded
    /// with spaces falls back to 9358 instead of failing the start.
    /// </summary>
    private static readonly Option<int> AgonesPort = new("--agones-port")
    {
        Description = "port of the SDK sidecar's REST interface on localhost (default: AGONES_SDK_HTTP_PORT, else 9358)",
        DefaultValueFactory = _ => int.TryParse(Environment.GetEnvironmentVariable("AGONES_SDK_HTTP_PORT"), NumberStyles.None, CultureInfo.InvariantCulture, out var port) ? port : 9358,
    };

    /// <summary>The root command; its action runs the server until Ctrl+C.</summary>
    public static RootCommand Build()
    {
        // An option has to be listed here to be recognised on the command line; declaring the
        // field alone is not enough.
        var root = new RootCommand("Race server: matches of up to six players, relaying their race messages.")
        {
            Port, Bind, Opening, Levels, SyncMilliseconds, OpeningSeconds, IdleSeconds, Rate,
            MaxConnections, MaxPerAddress, ConnectRate, MaxGarbage, Welcome, BotsAfter, Bots,
            DrainSeconds, HttpPort, HttpHost, Agones, AgonesPort,
        };
        // The token RunAsync receives comes from the caller's InvokeAsync, so cancelling that one
        // is what begins the drain.
        root.SetAction(RunAsync);
        return root;
    }

    /// <summary>Settings from parsed flags; throws <see cref="FormatException"/> or <see cref="ArgumentException"/> on bad values.</summary>
    public static RaceServerSettings ToSettings(ParseResult parsed)
    {
        var openingHex = parsed.GetValue(Opening) ?? "";
        // Throws FormatException on an odd number of digits or a non-hex character, including a 0x
        // prefix. Empty text gives no bytes and fails the length check instead.
        var openingBytes = Convert.FromHexString(openingHex);
        if (openingBytes.Length != 2)
        {
            throw new FormatException("--opening needs two bytes, e.g. A501");
        }
        // Blank entries and spaces are skipped, so "0, 1,,2" gives 0, 1, 2, while repeated levels
        // stay in the list. A number above 255 throws OverflowException, which RunAsync also
        // catches. Text without any entry gives an empty array, which Validate rejects.
        var levels = (parsed.GetValue(Levels) ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text => byte.Parse(text, CultureInfo.InvariantCulture))
            .ToArray();
        // Both bursts are twice their rate, so --max-frame-rate 200 allows 400 at once. Math.Max
        // keeps a burst at 1 or more, which leaves a zero or negative rate to be reported by
        // Validate.
        var settings = Defaults with
        {
            Port = parsed.GetValue(Port),
            BindAddress = IPAddress.Parse(parsed.GetValue(Bind) ?? ""),
            Opening = new OpeningMessage(openingBytes[0], openingBytes[1]),
            OnlineLevels = levels,
            SyncInterval = TimeSpan.FromMilliseconds(parsed.GetValue(SyncMilliseconds)),
            OpeningTimeout = TimeSpan.FromSeconds(parsed.GetValue(OpeningSeconds)),
            IdleTimeout = TimeSpan.FromSeconds(parsed.GetValue(IdleSeconds)),
            FramesPerSecond = parsed.GetValue(Rate),
            FrameBurst = Math.Max(1, parsed.GetValue(Rate) * 2),
            MaxConnections = parsed.GetValue(MaxConnections),
            MaxConnectionsPerAddress = parsed.GetValue(MaxPerAddress),
            ConnectsPerSecondPerAddress = parsed.GetValue(ConnectRate),
            ConnectBurstPerAddress = Math.Max(1, parsed.GetValue(ConnectRate) * 2),
            MaxDroppedBytes = parsed.GetValue(MaxGarbage),
            WelcomeText = parsed.GetValue(Welcome) ?? "",
            BotsAfter = parsed.GetValue(BotsAfter) is double seconds ? TimeSpan.FromSeconds(seconds) : Defaults.BotsAfter,
            StartBots = parsed.GetValue(Bots),
            DrainTimeout = TimeSpan.FromSeconds(parsed.GetValue(DrainSeconds)),
            HttpPort = parsed.GetValue(HttpPort),
            HttpAddress = IPAddress.Parse(parsed.GetValue(HttpHost) ?? ""),
            Agones = parsed.GetValue(Agones),
            AgonesAddress = new Uri($"http://localhost:{parsed.GetValue(AgonesPort)}/"),
        };
        // The copy above runs no checks, so ranges are tested here, inside the caller's try. The
        // host's constructor validates again, but an exception there would escape the "bad
        // setting" message.
        settings.Validate();
        return settings;
    }

    private static async Task<int> RunAsync(ParseResult parsed, CancellationToken cancellation)
    {
        RaceServerSettings settings;
        try
        {
            settings = ToSettings(parsed);
        }
        catch (Exception error) when (error is FormatException or ArgumentException or OverflowException)
        {
            Console.Error.WriteLine($"bad setting: {error.Message}");
            return 2;
        }

        // Disposal also covers a failed start. After a normal run the host has already stopped,
        // and the second stop returns at once.
        await using var host = new RaceServerHost(settings);
        try
        {
            // Cancellation does not surface as an exception: the host catches it, drains and
            // returns, so a requested shutdown reaches the 0 below.
            await host.RunAsync(cancellation);
        }
        catch (System.Net.Sockets.SocketException error)
        {
            Console.Error.WriteLine($"cannot listen on port {settings.Port}: {error.Message}");
            return 1;
        }
        catch (HttpListenerException error)
        {
            Console.Error.WriteLine($"cannot listen for HTTP on port {settings.HttpPort}: {error.Message}");
            return 1;
        }
        return 0;
    }
}

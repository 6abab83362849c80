using System.Diagnostics;
using System.Net;

namespace KartRace.RaceBots;

/// <summary>
/// Many bots in one process on one clock: a single loop ticks every bot 50 times a second, and each bot's
/// socket reads on the thread pool, so a bot costs a socket and a few hundred bytes, not a thread.
/// </summary>
public sealed class BotFleet : IAsyncDisposable
{
    public const int TicksPerSecond = 50;

    private static readonly string[] Names =
    [
        "Nova", "Pebble", "Rusty", "Juno", "Flint", "Marlo", "Skipper", "Zed", "Pip", "Dusty", "Kestrel", "Moss",
        "Tango", "Vesper", "Rook", "Sunny", "Orbit", "Bramble", "Quill", "Echo",
    ];

    private readonly EndPoint _server;
    private readonly Action<string> _log;
    private readonly List<BotClient> _bots = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Random _random;
    private readonly Task _loop;
    private int _made;
    private int _firstName;

    public BotFleet(EndPoint server, Action<string>? log = null, int? seed = null)
    {
        _server = server;
        _log = log ?? (_ => { });
        _random = seed is int s ? new Random(s) : new Random();
        _loop = Task.Run(TickLoopAsync);
    }

    /// <summary>Laps every bot of this fleet races instead of the level's; null for the level's.</summary>
    public int? Laps { get; init; }

    /// <summary>How fast the bots' clock runs against the wall clock; above 1 only for tests of bots among themselves.</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>Given to every bot made from now on (see <see cref="BotClient.InputSent"/>).</summary>
    public Action<BotClient, float>? InputSent { get; set; }

    /// <summary>Given to every bot made from now on (see <see cref="BotClient.InputReceived"/>).</summary>
    public Action<BotClient, int, float>? InputReceived { get; set; }

    /// <summary>Bots still connected.</summary>
    public int Count
    {
        get { lock (_bots) return _bots.Count; }
    }

    /// <summary>Bots made since the start.</summary>
    public int Made => Volatile.Read(ref _made);

    /// <summary>The live bots.</summary>
    public IReadOnlyList<BotClient> Bots
    {
        get { lock (_bots) return _bots.ToArray(); }
    }

    /// <summary>Connects <paramref name="count"/> new bots one after another (so they join in order); returns them.</summary>
    public async Task<IReadOnlyList<BotClient>> AddAsync(int count, CancellationToken cancellation = default)
    {
        var added = new List<BotClient>(count);
        for (int i = 0; i < count; i++)
        {
            BotClient bot;
            lock (_bots)
            {
                int n = _made++;
                // Consecutive bots never share a name: they walk the list from a random place.
                if (n == 0) _firstName = _random.Next(Names.Length);
                string name = Names[(_firstName + n) % Names.Length] + " (bot)";
                bot = new BotClient(name, (byte)_random.Next(0, 8), (byte)_random.Next(0, 8),
                    pace: 0.86f + (float)_random.NextDouble() * 0.12f, seed: _random.Next(), _log, laps: Laps)
                {
                    InputSent = InputSent,
                    InputReceived = InputReceived,
                };
            }
            // The bot's clock must read the fleet's time before its first message arrives: its timers count from it.
            bot.Tick((float)(_clock.Elapsed.TotalSeconds * TimeScale));
            try
            {
                await bot.ConnectAsync(_server, cancellation).ConfigureAwait(false);
            }
            catch (Exception error) when (error is System.Net.Sockets.SocketException or OperationCanceledException)
            {
                _log($"bot {bot.Name} could not connect: {error.Message}");
                break;
            }
            lock (_bots) _bots.Add(bot);
            added.Add(bot);
        }
        return added;
    }

    private async Task TickLoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / TicksPerSecond));
        var scratch = new List<BotClient>();
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                float now = (float)(_clock.Elapsed.TotalSeconds * TimeScale);
                scratch.Clear();
                lock (_bots)
                {
                    _bots.RemoveAll(b => b.Closed);
                    scratch.AddRange(_bots);
                }
                for (int i = 0; i < scratch.Count; i++)
                {
                    try
                    {
                        scratch[i].Tick(now);
                    }
                    catch (Exception error)
                    {
                        _log($"bot {scratch[i].Name}: {error.GetType().Name}: {error.Message}");
                        scratch[i].Close("error");
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    /// <summary>Closes every bot and stops the clock.</summary>
    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        try
        {
            await _loop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        BotClient[] bots;
        lock (_bots) bots = _bots.ToArray();
        foreach (var bot in bots) bot.Close("fleet stopped");
        _stopping.Dispose();
    }
}

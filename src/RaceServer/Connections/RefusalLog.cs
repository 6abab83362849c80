using System.Diagnostics;
using System.Net;

namespace KartRace.RaceServer.Connections;

/// <summary>Logs refused connections at most once a second, with how many more were refused since: a connect flood must not flood the log.</summary>
internal sealed class RefusalLog(Action<string> log)
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);
    private readonly object _gate = new();
    private long _lastLogged = long.MinValue;
    private long _unlogged;

    public void Note(IPEndPoint remote, Refusal refusal)
    {
        var now = Stopwatch.GetTimestamp();
        long more;
        lock (_gate)
        {
            if (_lastLogged != long.MinValue && Stopwatch.GetElapsedTime(_lastLogged, now) < Interval)
            {
                _unlogged++;
                return;
            }
            _lastLogged = now;
            more = _unlogged;
            _unlogged = 0;
        }
        var since = more > 0 ? $" ({more} more refused before it)" : "";
        log($"connect from {remote} refused: {Describe(refusal)}{since}");
    }

    /// <summary>Logs the count of refusals not yet logged once the interval has passed.</summary>
    public void Flush(long now)
    {
        long more;
        lock (_gate)
        {
            if (_unlogged == 0 || Stopwatch.GetElapsedTime(_lastLogged, now) < Interval)
            {
                return;
            }
            more = _unlogged;
            _unlogged = 0;
            _lastLogged = now;
        }
        log($"{more} more connections refused");
    }

    private static string Describe(Refusal refusal) => refusal switch
    {
        Refusal.ServerFull => "server full",
        Refusal.AddressFull => "too many connections from this address",
        Refusal.ConnectRate => "connecting too often",
        Refusal.Draining => "server draining for shutdown, not taking new players",
        _ => refusal.ToString(),
    };
}

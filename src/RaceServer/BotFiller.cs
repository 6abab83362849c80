using System.Diagnostics;
using System.Net;
using KartRace.RaceBots;
using KartRace.RaceServer.Matches;

namespace KartRace.RaceServer;

/// <summary>
/// Fills a waiting match with bots once nobody has joined it for <see cref="RaceServerSettings.BotsAfter"/>, so a
/// lone player is not left waiting. The bots are ordinary clients of this server over loopback.
/// </summary>
internal sealed class BotFiller : IAsyncDisposable
{
    private readonly RaceServerSettings _settings;
    private readonly MatchMaker _matchMaker;
    private readonly Action<string> _log;
    private readonly BotFleet _fleet;
    private int _filledMatch;
    private Task _adding = Task.CompletedTask;

    public BotFiller(RaceServerSettings settings, MatchMaker matchMaker, IPEndPoint listening, Action<string> log)
    {
        _settings = settings;
        _matchMaker = matchMaker;
        _log = log;
        var address = listening.Address.Equals(IPAddress.Any) ? IPAddress.Loopback
            : listening.Address.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback : listening.Address;
        _fleet = new BotFleet(new IPEndPoint(address, listening.Port), log);
        Source = address;
    }

    /// <summary>The address the bots connect to, and so the one they come from.</summary>
    public IPAddress Source { get; }

    public BotFleet Fleet => _fleet;

    /// <summary>Bots asked for at start-up, in matches of their own.</summary>
    public void AddStartBots(int count)
    {
        if (count > 0) _adding = _fleet.AddAsync(count);
    }

    /// <summary>Called now and then: fills the open match when it has waited long enough.</summary>
    public void Check()
    {
        if (_settings.BotsAfter is not { } after || !_adding.IsCompleted) return;
        if (!_matchMaker.TryGetOpen(out var matchId, out var players, out var lastJoinedAt)) return;
        if (matchId == _filledMatch || Stopwatch.GetElapsedTime(lastJoinedAt) < after) return;
        int missing = _settings.MaxPlayersPerMatch - players;
        if (missing <= 0) return;
        _filledMatch = matchId;
        _log($"match {matchId}: {missing} bots join after {after.TotalSeconds:0.#} s of waiting");
        _adding = _fleet.AddAsync(missing);
    }

    public async ValueTask DisposeAsync() => await _fleet.DisposeAsync().ConfigureAwait(false);
}

using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Connections;

namespace KartRace.RaceServer.Matches;

/// <summary>
/// Puts each opened connection into a match that has not started and has a seat, opening a new one
/// when there is none; drops a match when its last player leaves.
/// Lock order: the match maker, then a match, then a connection's queue.
/// </summary>
internal sealed class MatchMaker
{
    private readonly object _gate = new();
    private readonly List<Match> _matches = [];
    private readonly RaceServerSettings _settings;
    private readonly ServerStats _stats;
    private readonly Action<string> _log;
    private readonly Random _levels;
    private readonly byte[]? _welcome;
    private readonly List<Match> _waiting = [];
    private int _lastMatchId;
    private bool _draining;

    public MatchMaker(RaceServerSettings settings, ServerStats stats, Action<string> log)
    {
        _settings = settings;
        _stats = stats;
        _log = log;
        _levels = settings.LevelSeed is { } seed ? new Random(seed) : new Random();
        if (settings.WelcomeText.Length > 0)
        {
            var buffer = new byte[settings.MaxFrameLength];
            _welcome = new FrameBuilder(buffer, msgCode.chat).String(settings.WelcomeText).Complete().ToArray();
        }
    }

    public int MatchCount
    {
        get
        {
            lock (_gate)
            {
                return _matches.Count;
            }
        }
    }

    /// <summary>Seats an opened connection: in the fullest match that has a seat (the oldest of equals), else in a new one; false while draining.</summary>
    public bool Join(PlayerConnection player)
    {
        lock (_gate)
        {
            if (_draining)
            {
                return false;
            }
            while (FullestWithSeat() is { } match)
            {
                lock (match.Gate)
                {
                    // A start may have come in between; then look again.
                    if (match.HasSeat)
                    {
                        match.Add(player);
                        _stats.AddJoined();
                        return true;
                    }
                }
            }

            var level = _settings.OnlineLevels[_levels.Next(_settings.OnlineLevels.Count)];
            var opened = new Match(++_lastMatchId, level, _settings.MaxPlayersPerMatch, _stats, _welcome);
            _matches.Add(opened);
            _waiting.Add(opened);
            _log($"match {opened.Id} opened: level {level}");
            lock (opened.Gate)
            {
                opened.Add(player);
                _stats.AddJoined();
            }
            return true;
        }
    }

    /// <summary>
    /// Opens no match from now on and sends the players of every match that has not started away with
    /// <paramref name="farewell"/> (a frame) and <paramref name="reason"/>; returns how many players were sent away.
    /// </summary>
    public int BeginDrain(ReadOnlySpan<byte> farewell, string reason)
    {
        var sentAway = 0;
        lock (_gate)
        {
            _draining = true;
            for (var i = 0; i < _matches.Count; i++)
            {
                var match = _matches[i];
                lock (match.Gate)
                {
                    if (match.CloseIfWaiting())
                    {
                        sentAway += match.Count;
                        match.SendToAll(farewell);
                        match.CloseAll(reason);
                    }
                }
            }
            _waiting.Clear();
        }
        return sentAway;
    }

    /// <summary>Matches with players, by whether they have started.</summary>
    public (int waiting, int running) CountByState()
    {
        int waiting = 0, running = 0;
        lock (_gate)
        {
            for (var i = 0; i < _matches.Count; i++)
            {
                if (_matches[i].Started)
                {
                    running++;
                }
                else
                {
                    waiting++;
                }
            }
        }
        return (waiting, running);
    }

    /// <summary>Started matches that still have players and whose race is not over.</summary>
    public int RacesRunning()
    {
        var running = 0;
        lock (_gate)
        {
            for (var i = 0; i < _matches.Count; i++)
            {
                var match = _matches[i];
                lock (match.Gate)
                {
                    if (match.Started && match.Count > 0 && !match.RaceOver)
                    {
                        running++;
                    }
                }
            }
        }
        return running;
    }

    // Filling the fullest first gets matches to six, so they start sooner. Caller holds the gate.
    private Match? FullestWithSeat()
    {
        Match? best = null;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var match = _waiting[i];
            if (match.Started)
            {
                _waiting.RemoveAt(i--);
                continue;
            }
            if (match.HasSeat && (best is null || match.Count > best.Count))
            {
                best = match;
            }
        }
        return best;
    }

    public void Leave(PlayerConnection player)
    {
        lock (_gate)
        {
            if (player.Match is not { } match)
            {
                return;
            }
            lock (match.Gate)
            {
                match.Remove(player);
                if (match.Count == 0)
                {
                    _matches.Remove(match);
                    _waiting.Remove(match);
                }
            }
        }
    }

    /// <summary>The match a newcomer would join, if it has players: its id, players and when the last one joined.</summary>
    public bool TryGetOpen(out int matchId, out int players, out long lastJoinedAt)
    {
        lock (_gate)
        {
            if (FullestWithSeat() is { Count: > 0 } open)
            {
                lock (open.Gate)
                {
                    matchId = open.Id;
                    players = open.Count;
                    lastJoinedAt = open.LastJoinedAt;
                    return true;
                }
            }
        }
        matchId = players = 0;
        lastJoinedAt = 0;
        return false;
    }

    /// <summary>Copies the live matches into <paramref name="scratch"/> (grown as needed); returns how many.</summary>
    public int Snapshot(ref Match[] scratch)
    {
        lock (_gate)
        {
            if (scratch.Length < _matches.Count)
            {
                scratch = new Match[_matches.Count * 2];
            }
            _matches.CopyTo(scratch);
            return _matches.Count;
        }
    }
}

using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Connections;

namespace KartRace.RaceServer.Matches;

/// <summary>
/// Puts each opened connection into the one match that takes newcomers, opening a new one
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
    private Match? _open;
    private int _lastMatchId;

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

    public void Join(PlayerConnection player)
    {
        lock (_gate)
        {
            if (_open is { } open)
            {
                lock (open.Gate)
                {
                    if (!open.Closed)
                    {
                        open.Add(player);
                        _stats.AddJoined();
                        return;
                    }
                }
            }

            var level = _settings.OnlineLevels[_levels.Next(_settings.OnlineLevels.Count)];
            var match = new Match(++_lastMatchId, level, _settings.MaxPlayersPerMatch, _stats, _welcome);
            _matches.Add(match);
            _open = match;
            _log($"match {match.Id} opened: level {level}");
            lock (match.Gate)
            {
                match.Add(player);
                _stats.AddJoined();
            }
        }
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
                    if (_open == match)
                    {
                        _open = null;
                    }
                }
            }
        }
    }

    /// <summary>The match taking newcomers, if any: its id, players and when the last one joined.</summary>
    public bool TryGetOpen(out int matchId, out int players, out long lastJoinedAt)
    {
        lock (_gate)
        {
            if (_open is { } open)
            {
                lock (open)
                {
                    if (!open.Closed && open.Count > 0)
                    {
                        matchId = open.Id;
                        players = open.Count;
                        lastJoinedAt = open.LastJoinedAt;
                        return true;
                    }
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

using KartRace.Engine.Storage;
using KartRace.Game.net;
using KartRace.Game.Progress;

namespace KartRace.Game.Services;

/// <summary>
/// The games service of this machine: the profile is the online name the player chose, and the leaderboards
/// live in a file beside the save. Signing in works once that name keeps the online name rules and fails
/// before; times are kept either way, under the player's online name.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    private readonly LeaderboardStore _store;
    private readonly Func<DateTime> _now;

    public LocalGamesService(string folder, Func<DateTime>? now = null)
    {
        _store = new LeaderboardStore(folder);
        _now = now ?? (() => DateTime.Now);
    }

    public LeaderboardStore Store => _store;

    public bool IsSignedIn { get; private set; }

    public string AccountName => IsSignedIn ? PlayerName : string.Empty;

    public string PlayerName => PlayerNames.LocalName();

    public void SignIn(Action<bool> done)
    {
        IsSignedIn = PlayerNames.Refusal(PlayerKeys.userName.Get()) is null;
        done(IsSignedIn);
    }

    public void ReportScore(string leaderboard, long milliseconds, Action<bool>? done)
    {
        bool kept = _store.Post(leaderboard, PlayerName, milliseconds, _now());
        done?.Invoke(kept);
    }

    public IReadOnlyList<LeaderboardEntry> Top(string leaderboard, int count) => _store.Top(leaderboard, count);

    public IReadOnlyList<string> Leaderboards()
    {
        var ids = new List<string> { ServiceSettings.TimeTrialLeaderboard };
        foreach (var id in _store.Boards())
        {
            if (id != ServiceSettings.TimeTrialLeaderboard) ids.Add(id);
        }
        return ids;
    }
}

/// <summary>The games service the game uses; the local one beside the save unless a test puts another.</summary>
public static class GamesServices
{
    private static IGamesService? _current;

    public static IGamesService Current
    {
        get => _current ??= new LocalGamesService(Prefs.Folder);
        set => _current = value;
    }

    public static void Reset() => _current = null;
}

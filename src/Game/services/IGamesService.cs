namespace KartRace.Game.Services;

/// <summary>One row of a leaderboard: who, the time in whole milliseconds, and the local date it was set.</summary>
public readonly record struct LeaderboardEntry(string Name, long Milliseconds, DateTime Date);

/// <summary>What the game asks of a games service: a signed-in profile and leaderboards of times.</summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in account's name; empty when not signed in.</summary>
    string AccountName { get; }

    /// <summary>Signs in; <paramref name="done"/> gets true only when the player is signed in afterwards.</summary>
    void SignIn(Action<bool> done);

    /// <summary>Posts a time; <paramref name="done"/> gets true when the service kept it.</summary>
    void ReportScore(string leaderboard, long milliseconds, Action<bool>? done);

    /// <summary>The best entries of a leaderboard, fastest first.</summary>
    IReadOnlyList<LeaderboardEntry> Top(string leaderboard, int count);

    /// <summary>Ids of the leaderboards to show: the time trial first, then every board that holds times.</summary>
    IReadOnlyList<string> Leaderboards();

    /// <summary>The name this player's scores are posted under.</summary>
    string PlayerName { get; }
}

namespace KartRace.Game.net;

/// <summary>Why the client's connection is over, for the player and the log.</summary>
public sealed record ConnectionEnd(ConnectionEndKind Kind, string Reason)
{
    /// <summary>The text the player reads.</summary>
    public string Message => Kind == ConnectionEndKind.Refused
        ? "Could not connect to the race server: " + Reason
        : LostMessage;

    public const string LostMessage = "Connection to the race server lost";
}

public enum ConnectionEndKind
{
    /// <summary>No connection was ever made.</summary>
    Refused,
    /// <summary>A connection was made and then ended by the other side or the network.</summary>
    Lost,
}

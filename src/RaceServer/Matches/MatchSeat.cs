namespace KartRace.RaceServer.Matches;

/// <summary>What a match remembers of one player; changed under the match's lock.</summary>
internal struct MatchSeat
{
    /// <summary>Sent a frame for the match since joining: a client in the waiting room announces itself at once.</summary>
    public bool Spoke;

    /// <summary>Sent a <c>start</c> without being the smallest id: a vote, not a start.</summary>
    public bool AskedToStart;

    /// <summary>Its own <c>finish</c> has been relayed.</summary>
    public bool Finished;

    /// <summary>Sent <c>finalizeGame</c> before its <c>finish</c>; relayed right after the finish.</summary>
    public bool FinalizeHeld;

    /// <summary>The thrown items this player may still send now; see <see cref="ThrownItemRule"/>.</summary>
    public ThrownItemAllowance Items;
}

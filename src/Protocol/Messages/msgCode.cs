namespace KartRace.Protocol.Messages;

/// <summary>The one-byte message code that starts every frame of the online race.</summary>
public enum msgCode : byte
{
    null_ = 0,
    ping = 1,
    close = 2,
    waiting = 3,
    connected = 4,
    player1 = 5,
    player2 = 6,
    ready = 7,
    nitro = 8,
    /// <summary>A thrown item: the thrower's id, the item's kind (0..2), where it lies and the heading it faces.</summary>
    item = 9,
    name = 10,
    input = 11,
    finish = 12,
    chat = 13,
    move = 14,
    sync = 15,
    playerInfo = 16,
    disconnected = 17,
    start = 18,
    finalizeGame = 19,
}

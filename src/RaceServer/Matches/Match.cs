using System.Diagnostics;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Connections;

namespace KartRace.RaceServer.Matches;

/// <summary>
/// Up to six players with ids 1 to 6 in joining order, one level and one clock.
/// Every member change and every relay happens under the match's lock, so a frame is never
/// relayed against half-renumbered ids.
/// </summary>
internal sealed class Match
{
    private readonly PlayerConnection?[] _slots;
    private readonly long _createdAt;
    private readonly ServerStats _stats;

    /// <summary>The match's lock: joins, leaves, renumbering and relays run under it, one at a time.</summary>
    internal readonly object Gate = new();
    private readonly byte[]? _welcome;
    private bool _started;
    private bool _closing;
    private bool _finalized;

    public Match(int id, byte level, int capacity, ServerStats stats, byte[]? welcome)
    {
        Id = id;
        Level = level;
        _slots = new PlayerConnection?[capacity];
        _stats = stats;
        _welcome = welcome;
        _createdAt = Stopwatch.GetTimestamp();
    }

    public int Id { get; }

    public byte Level { get; }

    /// <summary>Players in the match.</summary>
    public int Count { get; private set; }

    /// <summary>The first <c>start</c> has been relayed: ids are fixed and no newcomer joins from now on.</summary>
    public bool Started => Volatile.Read(ref _started);

    /// <summary>Takes a newcomer: not started, not closing and a seat free (a leaver's seat opens again before the start).</summary>
    public bool HasSeat => !Started && !_closing && Count < _slots.Length;

    /// <summary>
    /// Started, and every player still in it has finished and seen the end of the match: its standings are out.
    /// Caller holds the lock.
    /// </summary>
    public bool RaceOver
    {
        get
        {
            if (!Started || !_finalized)
            {
                return false;
            }
            for (var i = 0; i < _slots.Length; i++)
            {
                if (_slots[i] is { } player && (!player.Seat.Finished || player.Seat.FinalizeHeld))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Closes a match that has not started, so no start can slip in while its players are sent away; false when it
    /// has started already and must run to its end. Caller holds the lock.
    /// </summary>
    public bool CloseIfWaiting()
    {
        if (Started)
        {
            return false;
        }
        _closing = true;
        return true;
    }

    /// <summary>Sends a frame to everyone in the match. Caller holds the lock.</summary>
    public void SendToAll(ReadOnlySpan<byte> frame)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i]?.Send(frame);
        }
    }

    /// <summary>Closes every player's connection. Caller holds the lock.</summary>
    public void CloseAll(string reason)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i]?.Close(reason);
        }
    }

    /// <summary>When the last player joined (a <see cref="Stopwatch"/> timestamp).</summary>
    public long LastJoinedAt { get; private set; }

    /// <summary>Milliseconds since the match was created; cannot wrap within any real match.</summary>
    public int ClockMilliseconds => (int)Stopwatch.GetElapsedTime(_createdAt).TotalMilliseconds;

    /// <summary>Adds a player with the next id and announces it. Caller holds the lock and checked <see cref="HasSeat"/>.</summary>
    public void Add(PlayerConnection player)
    {
        // Before the start ids are 1..Count with no gaps, so the next id is always the free seat.
        var id = Count + 1;
        _slots[Count] = player;
        Count++;
        player.Match = this;
        player.MatchId = Id;
        player.PlayerId = id;
        player.Seat = default;
        LastJoinedAt = Stopwatch.GetTimestamp();

        Span<byte> buffer = stackalloc byte[8];
        var connected = new FrameBuilder(buffer, msgCode.connected).Byte((byte)id).Byte(Level).Complete();
        // The newcomer learns its own id from the first connected it gets, so it goes first.
        player.Send(connected);
        SendToOthers(player, connected);
        SendSync(player);
        if (_welcome is not null)
        {
            player.Send(_welcome);
        }
    }

    /// <summary>Removes a player and tells the others. Caller holds the lock.</summary>
    public void Remove(PlayerConnection player)
    {
        var index = IndexOf(player);
        if (index < 0)
        {
            return;
        }
        var leftId = player.PlayerId;
        if (Started)
        {
            // Clients keep their ids once racing; renumbering now would drive the wrong karts.
            _slots[index] = null;
        }
        else
        {
            for (var i = index; i < _slots.Length - 1; i++)
            {
                _slots[i] = _slots[i + 1];
                if (_slots[i] is { } moved)
                {
                    moved.PlayerId = i + 1;
                }
            }
            _slots[^1] = null;
        }
        Count--;
        player.Match = null;

        Span<byte> buffer = stackalloc byte[8];
        var disconnected = new FrameBuilder(buffer, msgCode.disconnected).Byte((byte)leftId).Complete();
        SendToOthers(player, disconnected);

        // The leaver may have been the one the others were waiting for to start.
        if (!Started && !_closing && Count > 0 && (_slots[0]!.Seat.AskedToStart || VotesCarry()))
        {
            Start();
        }
    }

    /// <summary>Passes on a frame a member sent, by the relay rules. Takes the lock.</summary>
    public void Relay(PlayerConnection sender, ReadOnlySpan<byte> frame)
    {
        var code = frame[0];
        var target = RelayRule.TargetOf(code);
        if (target == RelayTarget.None)
        {
            _stats.AddIgnored();
            return;
        }
        var writes = WriteBatch.Begin();
        try
        {
            RelayLocked(sender, frame, code, target);
        }
        finally
        {
            writes.Flush();
        }
    }

    private void RelayLocked(PlayerConnection sender, ReadOnlySpan<byte> frame, byte code, RelayTarget target)
    {
        lock (Gate)
        {
            if (sender.Match != this)
            {
                return;
            }
            sender.Seat.Spoke = true;
            if (RelayRule.ChecksSender(code) && frame[1] != sender.PlayerId)
            {
                _stats.AddRejected();
                return;
            }
            switch ((msgCode)code)
            {
                case msgCode.start:
                    RelayStart(sender);
                    return;
                case msgCode.finalizeGame when !sender.Seat.Finished:
                    // A client that ends the match by time-out sends this just before its forced finish:
                    // hold it for that finish rather than drop it; a second one meanwhile is dropped.
                    if (sender.Seat.FinalizeHeld)
                    {
                        _stats.AddRejected();
                    }
                    sender.Seat.FinalizeHeld = true;
                    return;
                case msgCode.item when !ThrownItemRule.Accepts(Started, ref sender.Seat.Items, frame[1..^1], Stopwatch.GetTimestamp()):
                    _stats.AddRejected();
                    return;
            }

            _stats.AddRelayed();
            if (code == (byte)msgCode.finalizeGame)
            {
                _finalized = true;
            }
            if (target == RelayTarget.Everyone)
            {
                sender.Send(frame);
            }
            SendToOthers(sender, frame);

            if (code == (byte)msgCode.finish && !sender.Seat.Finished)
            {
                sender.Seat.Finished = true;
                if (sender.Seat.FinalizeHeld)
                {
                    sender.Seat.FinalizeHeld = false;
                    _finalized = true;
                    _stats.AddRelayed();
                    SendToOthers(sender, StartOrFinalize(msgCode.finalizeGame));
                }
            }
        }
    }

    // Only the smallest id starts a match at once; anyone else's start is a vote, and votes from more than half
    // of the players who have spoken start it too, so a missing or silent first player cannot hold the others
    // forever, and connections that joined and said nothing cannot outvote anyone.
    private void RelayStart(PlayerConnection sender)
    {
        if (Started || _closing)
        {
            _stats.AddRejected();
            return;
        }
        if (sender != _slots[0])
        {
            sender.Seat.AskedToStart = true;
            if (!VotesCarry())
            {
                _stats.AddRejected();
                return;
            }
        }
        Start();
    }

    private void Start()
    {
        Volatile.Write(ref _started, true);
        _stats.AddRelayed();
        var start = StartOrFinalize(msgCode.start);
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i]?.Send(start);
        }
        // A fresh clock as the race begins, rather than up to one interval old.
        SendSyncToAll();
    }

    private bool VotesCarry()
    {
        var votes = 0;
        var spoken = 0;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is { } player && player.Seat.Spoke)
            {
                spoken++;
                if (i > 0 && player.Seat.AskedToStart)
                {
                    votes++;
                }
            }
        }
        return votes * 2 > spoken;
    }

    private static ReadOnlySpan<byte> StartOrFinalize(msgCode code) => code == msgCode.start ? StartFrame : FinalizeFrame;

    /// <summary>Sends the match clock to everyone. Takes the lock.</summary>
    public void BroadcastSync()
    {
        lock (Gate)
        {
            SendSyncToAll();
        }
    }

    // Both codes carry nothing, so their frames are the code and its checksum.
    private static ReadOnlySpan<byte> StartFrame => [(byte)msgCode.start, unchecked((byte)-(byte)msgCode.start)];

    private static ReadOnlySpan<byte> FinalizeFrame => [(byte)msgCode.finalizeGame, unchecked((byte)-(byte)msgCode.finalizeGame)];

    private void SendSyncToAll()
    {
        Span<byte> buffer = stackalloc byte[8];
        var sync = new FrameBuilder(buffer, msgCode.sync).Int32(ClockMilliseconds).Complete();
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i]?.Send(sync);
        }
    }

    private void SendSync(PlayerConnection player)
    {
        Span<byte> buffer = stackalloc byte[8];
        player.Send(new FrameBuilder(buffer, msgCode.sync).Int32(ClockMilliseconds).Complete());
    }

    private void SendToOthers(PlayerConnection sender, ReadOnlySpan<byte> frame)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            var member = _slots[i];
            if (member is not null && member != sender)
            {
                member.Send(frame);
            }
        }
    }

    private int IndexOf(PlayerConnection player)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] == player)
            {
                return i;
            }
        }
        return -1;
    }
}

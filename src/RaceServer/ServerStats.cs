using KartRace.RaceServer.Connections;

namespace KartRace.RaceServer;

/// <summary>Counters of what the server did, safe to read from any thread.</summary>
public sealed class ServerStats
{
    private long _connections;
    private long _joined;
    private long _droppedConnections;
    private long _badFrames;
    private long _droppedBytes;
    private long _rejectedFrames;
    private long _ignoredFrames;
    private long _relayedFrames;
    private long _throttled;
    private long _refusedServerFull;
    private long _refusedAddressFull;
    private long _refusedConnectRate;
    private long _refusedDraining;
    private long _bytesIn;
    private long _bytesOut;

    /// <summary>Bytes received from clients.</summary>
    public long BytesIn => Interlocked.Read(ref _bytesIn);

    /// <summary>Bytes written to clients.</summary>
    public long BytesOut => Interlocked.Read(ref _bytesOut);

    /// <summary>Where each relay's time goes, when metrics are on; null otherwise.</summary>
    internal Monitoring.ServerMetrics? Latency { get; set; }

    /// <summary>Connections accepted and admitted.</summary>
    public long Connections => Interlocked.Read(ref _connections);

    /// <summary>Connections that sent the opening message and joined a match.</summary>
    public long Joined => Interlocked.Read(ref _joined);

    /// <summary>Connections the server closed for breaking a rule.</summary>
    public long DroppedConnections => Interlocked.Read(ref _droppedConnections);

    /// <summary>Runs of bytes that formed no valid frame.</summary>
    public long BadFrames => Interlocked.Read(ref _badFrames);

    /// <summary>Bytes skipped while resynchronising.</summary>
    public long DroppedBytes => Interlocked.Read(ref _droppedBytes);

    /// <summary>Valid frames refused: another player's id, a second start, a start from other than the smallest id, a <c>finalizeGame</c> before its sender's finish.</summary>
    public long RejectedFrames => Interlocked.Read(ref _rejectedFrames);

    /// <summary>Valid frames of codes a client has no business sending.</summary>
    public long IgnoredFrames => Interlocked.Read(ref _ignoredFrames);

    /// <summary>Frames received and passed on.</summary>
    public long RelayedFrames => Interlocked.Read(ref _relayedFrames);

    /// <summary>Times a connection was slowed down for sending too fast.</summary>
    public long Throttled => Interlocked.Read(ref _throttled);

    /// <summary>Connections refused because the server held its most.</summary>
    public long RefusedServerFull => Interlocked.Read(ref _refusedServerFull);

    /// <summary>Connections refused because their address held its most.</summary>
    public long RefusedAddressFull => Interlocked.Read(ref _refusedAddressFull);

    /// <summary>Connections refused because their address connected too often.</summary>
    public long RefusedConnectRate => Interlocked.Read(ref _refusedConnectRate);

    /// <summary>Connections refused because the server was draining for shutdown.</summary>
    public long RefusedDraining => Interlocked.Read(ref _refusedDraining);

    /// <summary>Every refused connection.</summary>
    public long Refused => RefusedServerFull + RefusedAddressFull + RefusedConnectRate + RefusedDraining;

    internal void AddRefused(Refusal refusal)
    {
        switch (refusal)
        {
            case Refusal.ServerFull:
                Interlocked.Increment(ref _refusedServerFull);
                break;
            case Refusal.AddressFull:
                Interlocked.Increment(ref _refusedAddressFull);
                break;
            case Refusal.ConnectRate:
                Interlocked.Increment(ref _refusedConnectRate);
                break;
            case Refusal.Draining:
                Interlocked.Increment(ref _refusedDraining);
                break;
        }
    }

    internal void AddConnection() => Interlocked.Increment(ref _connections);

    internal void AddJoined() => Interlocked.Increment(ref _joined);

    internal void AddDroppedConnection() => Interlocked.Increment(ref _droppedConnections);

    internal void AddBad(long frames, long bytes)
    {
        if (frames != 0)
        {
            Interlocked.Add(ref _badFrames, frames);
        }
        if (bytes != 0)
        {
            Interlocked.Add(ref _droppedBytes, bytes);
        }
    }

    internal void AddRejected() => Interlocked.Increment(ref _rejectedFrames);

    internal void AddIgnored() => Interlocked.Increment(ref _ignoredFrames);

    internal void AddRelayed() => Interlocked.Increment(ref _relayedFrames);

    internal void AddBytesIn(long bytes) => Interlocked.Add(ref _bytesIn, bytes);

    internal void AddBytesOut(long bytes) => Interlocked.Add(ref _bytesOut, bytes);

    internal void AddThrottled() => Interlocked.Increment(ref _throttled);
}

using System.Buffers;
using System.Diagnostics;
using System.Net.Sockets;
using KartRace.Protocol.Framing;
using KartRace.RaceServer.Matches;

namespace KartRace.RaceServer.Connections;

/// <summary>
/// One client: a receive loop that cuts frames and hands them to its match, and a sender that
/// writes each frame with one write. Every close goes through <see cref="Close"/> and is logged once.
/// </summary>
internal sealed class PlayerConnection
{
    private readonly Socket _socket;
    private readonly RaceServerSettings _settings;
    private readonly StreamFramer _framer;
    private readonly SendQueue _queued;
    private readonly object _sendGate = new();
    private bool _sending;
    private readonly FrameRateLimiter _limiter;
    private readonly ServerStats _stats;
    private string? _closeReason;
    private long _lastReceived;
    private long _reportedBadFrames;
    private long _reportedDroppedBytes;

    public PlayerConnection(long id, Socket socket, RaceServerSettings settings, FrameLayoutTable layouts, ServerStats stats)
    {
        Id = id;
        _socket = socket;
        _settings = settings;
        _stats = stats;
        _framer = new StreamFramer(layouts, settings.MaxFrameLength);
        _queued = new SendQueue(settings.SendQueueFrames);
        AcceptedAt = Stopwatch.GetTimestamp();
        _lastReceived = AcceptedAt;
        _limiter = new FrameRateLimiter(settings.FramesPerSecond, settings.FrameBurst, AcceptedAt);
        RemoteEndPoint = socket.RemoteEndPoint?.ToString() ?? "unknown";
    }

    /// <summary>Server-wide connection number, for the log.</summary>
    public long Id { get; }

    public string RemoteEndPoint { get; }

    public long AcceptedAt { get; }

    public long LastReceived => Volatile.Read(ref _lastReceived);

    /// <summary>Set once the opening message has arrived.</summary>
    public bool Opened { get; private set; }

    /// <summary>The match joined, and the player id in it; both change only under the match's lock.</summary>
    public Match? Match { get; set; }

    public int PlayerId { get; set; }

    /// <summary>Id of the last match joined, 0 when none; kept after leaving for the log.</summary>
    public int MatchId { get; set; }

    public bool IsClosed => Volatile.Read(ref _closeReason) is not null;

    /// <summary>Runs until the connection ends; then leaves the match and reports the close.</summary>
    public async Task RunAsync(MatchMaker matchMaker, Action<PlayerConnection, string> closed)
    {
        try
        {
            await ReceiveLoopAsync(matchMaker).ConfigureAwait(false);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close("connection lost");
        }
        catch (Exception error)
        {
            // A fault here must cost this connection only, never the server.
            Close("internal error: " + error.Message);
        }
        finally
        {
            Close("closed");
            matchMaker.Leave(this);
            ReportBadBytes();
            ReleaseQueued();
            _socket.Dispose();
            closed(this, _closeReason!);
        }
    }

    /// <summary>
    /// Writes one frame with its own write, or queues it behind a write in progress; false when the client
    /// has fallen too far behind. Any thread.
    /// </summary>
    public bool Send(ReadOnlySpan<byte> frame)
    {
        if (IsClosed)
        {
            return false;
        }
        // PERF: pooled buffers; a relay must not allocate.
        var buffer = ArrayPool<byte>.Shared.Rent(frame.Length);
        frame.CopyTo(buffer);
        var item = new OutgoingFrame(buffer, frame.Length);
        lock (_sendGate)
        {
            if (_sending)
            {
                if (_queued.TryEnqueue(item))
                {
                    return true;
                }
                ArrayPool<byte>.Shared.Return(buffer);
                Drop("send queue full");
                return false;
            }
            _sending = true;
        }
        // PERF: written from the relaying thread; a small frame nearly always completes at once,
        // which saves a thread hop per frame. Only a write that has to wait continues asynchronously.
        WriteFrom(item);
        return true;
    }

    /// <summary>Ends the connection; the first reason given is the one logged.</summary>
    public void Close(string reason)
    {
        if (Interlocked.CompareExchange(ref _closeReason, reason, null) is not null)
        {
            return;
        }
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Already gone: nothing left to shut.
        }
        _socket.Close();
    }

    /// <summary>Close with a reason that counts as a drop for breaking a rule.</summary>
    public void Drop(string reason)
    {
        if (!IsClosed)
        {
            _stats.AddDroppedConnection();
        }
        Close(reason);
    }

    public string? CloseReason => Volatile.Read(ref _closeReason);

    private async Task ReceiveLoopAsync(MatchMaker matchMaker)
    {
        while (!IsClosed)
        {
            var received = await _socket.ReceiveAsync(_framer.GetWriteBuffer(), SocketFlags.None).ConfigureAwait(false);
            if (received == 0)
            {
                Close("client closed");
                return;
            }
            _framer.Advance(received);
            var now = Stopwatch.GetTimestamp();
            Volatile.Write(ref _lastReceived, now);

            var frames = 0;
            while (_framer.TryRead(out var frame))
            {
                frames++;
                if (!Opened)
                {
                    if (!_settings.Opening.Matches(frame) || _framer.DroppedBytes != 0)
                    {
                        Drop("wrong opening message");
                        return;
                    }
                    Opened = true;
                    matchMaker.Join(this);
                    continue;
                }
                if (frame[0] == _settings.Opening.Magic)
                {
                    _stats.AddIgnored();
                    continue;
                }
                Match?.Relay(this, frame);
            }

            if (!Opened && _framer.DroppedBytes != 0)
            {
                Drop("wrong opening message");
                return;
            }
            ReportBadBytes();
            if (_framer.BadFrames >= _settings.MaxBadFrames
                || _framer.DroppedBytes >= (long)_settings.MaxBadFrames * _settings.MaxFrameLength)
            {
                Drop("too many bad frames");
                return;
            }

            var wait = _limiter.Take(frames, now);
            if (wait > TimeSpan.Zero)
            {
                // Not reading lets TCP push back on the flooder; other connections are not held up.
                _stats.AddThrottled();
                await Task.Delay(wait).ConfigureAwait(false);
            }
        }
    }

    private void ReportBadBytes()
    {
        var frames = _framer.BadFrames - _reportedBadFrames;
        var bytes = _framer.DroppedBytes - _reportedDroppedBytes;
        if ((frames | bytes) != 0)
        {
            _stats.AddBad(frames, bytes);
            _reportedBadFrames = _framer.BadFrames;
            _reportedDroppedBytes = _framer.DroppedBytes;
        }
    }

    // Holds the sending turn: writes item and then whatever queued behind it, until the queue is empty.
    private void WriteFrom(OutgoingFrame item)
    {
        while (true)
        {
            ValueTask<int> pending;
            try
            {
                pending = _socket.SendAsync(item.Buffer.AsMemory(0, item.Length), SocketFlags.None);
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                SendFailed(item);
                return;
            }
            if (!pending.IsCompletedSuccessfully)
            {
                _ = FinishWriteAsync(pending, item);
                return;
            }
            var sent = pending.Result;
            if (sent != item.Length)
            {
                _ = FinishWriteAsync(new ValueTask<int>(sent), item);
                return;
            }
            ArrayPool<byte>.Shared.Return(item.Buffer);
            if (!TryTakeNext(out item))
            {
                return;
            }
        }
    }

    private async Task FinishWriteAsync(ValueTask<int> pending, OutgoingFrame item)
    {
        try
        {
            var sent = await pending.ConfigureAwait(false);
            while (sent < item.Length)
            {
                // A short write happens only under back-pressure; the rest follows at once.
                sent += await _socket.SendAsync(item.Buffer.AsMemory(sent, item.Length - sent), SocketFlags.None)
                    .ConfigureAwait(false);
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            SendFailed(item);
            return;
        }
        ArrayPool<byte>.Shared.Return(item.Buffer);
        if (TryTakeNext(out var next))
        {
            WriteFrom(next);
        }
    }

    private bool TryTakeNext(out OutgoingFrame item)
    {
        lock (_sendGate)
        {
            if (!IsClosed && _queued.TryDequeue(out item))
            {
                return true;
            }
            _sending = false;
            if (IsClosed)
            {
                while (_queued.TryDequeue(out var left))
                {
                    ArrayPool<byte>.Shared.Return(left.Buffer);
                }
            }
            item = default;
            return false;
        }
    }

    private void SendFailed(OutgoingFrame item)
    {
        ArrayPool<byte>.Shared.Return(item.Buffer);
        Close("send failed");
        lock (_sendGate)
        {
            _sending = false;
        }
        ReleaseQueued();
    }

    private void ReleaseQueued()
    {
        lock (_sendGate)
        {
            if (_sending)
            {
                return; // the writer in progress releases the rest when it finishes
            }
            while (_queued.TryDequeue(out var left))
            {
                ArrayPool<byte>.Shared.Return(left.Buffer);
            }
        }
    }
}

using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using KartRace.Protocol.Framing;
using KartRace.RaceServer.Matches;

namespace KartRace.RaceServer.Connections;

/// <summary>
/// One client: a receive loop that cuts frames and hands them to its match, and a send loop that
/// writes each queued frame with one write. Every close goes through <see cref="Close"/> and is logged once.
/// </summary>
internal sealed class PlayerConnection
{
    private readonly Socket _socket;
    private readonly RaceServerSettings _settings;
    private readonly StreamFramer _framer;
    private readonly Channel<OutgoingFrame> _outgoing;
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
        _outgoing = Channel.CreateBounded<OutgoingFrame>(new BoundedChannelOptions(settings.SendQueueFrames)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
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
        var sending = SendLoopAsync();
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
            await sending.ConfigureAwait(false);
            _socket.Dispose();
            closed(this, _closeReason!);
        }
    }

    /// <summary>Queues one frame for its own write; false when the client has fallen too far behind.</summary>
    public bool Send(ReadOnlySpan<byte> frame)
    {
        if (IsClosed)
        {
            return false;
        }
        // PERF: pooled buffers; a relay must not allocate.
        var buffer = ArrayPool<byte>.Shared.Rent(frame.Length);
        frame.CopyTo(buffer);
        if (_outgoing.Writer.TryWrite(new OutgoingFrame(buffer, frame.Length)))
        {
            return true;
        }
        ArrayPool<byte>.Shared.Return(buffer);
        Drop("send queue full");
        return false;
    }

    /// <summary>Ends the connection; the first reason given is the one logged.</summary>
    public void Close(string reason)
    {
        if (Interlocked.CompareExchange(ref _closeReason, reason, null) is not null)
        {
            return;
        }
        _outgoing.Writer.TryComplete();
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

    private async Task SendLoopAsync()
    {
        var reader = _outgoing.Reader;
        try
        {
            // PERF: no cancellation token, so the channel and the socket reuse their awaitables.
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var item))
                {
                    try
                    {
                        await WriteAllAsync(item).ConfigureAwait(false);
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(item.Buffer);
                    }
                }
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            Close("send failed");
        }
        finally
        {
            while (reader.TryRead(out var left))
            {
                ArrayPool<byte>.Shared.Return(left.Buffer);
            }
        }
    }

    private async ValueTask WriteAllAsync(OutgoingFrame item)
    {
        var sent = 0;
        while (sent < item.Length)
        {
            // One call carries the whole frame; a short write only happens under back-pressure.
            sent += await _socket.SendAsync(item.Buffer.AsMemory(sent, item.Length - sent), SocketFlags.None)
                .ConfigureAwait(false);
        }
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KartRace.Protocol.Framing;
using KartRace.RaceServer.Matches;

namespace KartRace.RaceServer.Connections;

/// <summary>
/// One client: a receive loop that cuts frames and hands them to its match one at a time under the
/// rate limit, and an outgoing stream. Every close goes through <see cref="Close"/>; each distinct reason is kept for the log.
/// </summary>
internal sealed class PlayerConnection
{
    private readonly Socket _socket;
    private readonly RaceServerSettings _settings;
    private readonly StreamFramer _framer;
    private readonly OutgoingStream _outgoing;
    private readonly SocketOperation _receive = new();
    private readonly FrameRateLimiter _limiter;
    private readonly ServerStats _stats;
    private readonly object _reasonGate = new();
    private string? _closeReason;
    private List<string>? _laterReasons;
    private long _lastFrame;
    private long _reportedBadFrames;
    private long _reportedDroppedBytes;

    public PlayerConnection(long id, Socket socket, IPEndPoint remote, RaceServerSettings settings, FrameLayoutTable layouts, ServerStats stats)
    {
        Id = id;
        _socket = socket;
        _settings = settings;
        _stats = stats;
        _framer = new StreamFramer(layouts, settings.MaxFrameLength);
        _outgoing = new OutgoingStream(socket, settings.SendQueueBytes, OnSendFailed, stats);
        AcceptedAt = Stopwatch.GetTimestamp();
        _lastFrame = AcceptedAt;
        _limiter = new FrameRateLimiter(settings.FramesPerSecond, settings.FrameBurst, AcceptedAt);
        Remote = remote;
    }

    /// <summary>Server-wide connection number, for the log.</summary>
    public long Id { get; }

    public IPEndPoint Remote { get; }

    public long AcceptedAt { get; }

    /// <summary>When the last complete valid frame arrived: a client dripping bytes of an unfinished one stays idle.</summary>
    public long LastFrame => Volatile.Read(ref _lastFrame);

    /// <summary>Set once the opening message has arrived.</summary>
    public bool Opened { get; private set; }

    /// <summary>The match joined, and the player id in it; both change only under the match's lock.</summary>
    public Match? Match { get; set; }

    public int PlayerId { get; set; }

    /// <summary>Id of the last match joined, 0 when none; kept after leaving for the log.</summary>
    public int MatchId { get; set; }

    /// <summary>Match state of this player, changed under the match's lock.</summary>
    public MatchSeat Seat;

    public bool IsClosed => Volatile.Read(ref _closeReason) is not null;

    /// <summary>Every distinct reason the connection was closed for, first one first.</summary>
    public string CloseReasons
    {
        get
        {
            lock (_reasonGate)
            {
                return _laterReasons is null ? _closeReason ?? "" : $"{_closeReason}; then {string.Join("; then ", _laterReasons)}";
            }
        }
    }

    /// <summary>Runs until the connection ends; then leaves the match and reports the close.</summary>
    public async Task RunAsync(MatchMaker matchMaker, Action<PlayerConnection> closed)
    {
        try
        {
            await ReceiveLoopAsync(matchMaker).ConfigureAwait(false);
        }
        catch (Exception error)
        {
            // A fault here must cost this connection only, never the server.
            Close("internal error: " + error.Message);
        }
        finally
        {
            if (!IsClosed)
            {
                Close("closed");
            }
            matchMaker.Leave(this);
            ReportBadBytes();
            _receive.Dispose();
            _socket.Dispose();
            closed(this);
        }
    }

    /// <summary>Writes a frame or gathers it behind the write in flight; false when closed or too far behind. Any thread.</summary>
    public bool Send(ReadOnlySpan<byte> frame)
    {
        switch (_outgoing.Write(frame))
        {
            case WriteResult.Sent:
                return true;
            case WriteResult.Full:
                Drop("send queue full");
                return false;
            default:
                return false;
        }
    }

    /// <summary>Ends the connection; a reason given after the first is kept too, when it is a new one.</summary>
    public void Close(string reason) => Close(reason, peerGone: false);

    /// <summary>Close with a reason that counts as a drop for breaking a rule.</summary>
    public void Drop(string reason)
    {
        if (!IsClosed)
        {
            _stats.AddDroppedConnection();
        }
        Close(reason);
    }

    private void Close(string reason, bool peerGone)
    {
        lock (_reasonGate)
        {
            if (_closeReason is not null)
            {
                if (reason != _closeReason && _laterReasons?.Contains(reason) != true)
                {
                    (_laterReasons ??= []).Add(reason);
                }
                return;
            }
            Volatile.Write(ref _closeReason, reason);
        }
        _outgoing.Close();
        if (!peerGone)
        {
            try
            {
                // Lets what is already written go out before the close.
                _socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                // The peer went, or the receive loop ended and let the socket go, at the same moment.
            }
        }
        _socket.Close();
    }

    private void OnSendFailed(SocketError error)
    {
        if (!IsClosed)
        {
            Close("send failed: " + Describe(error), peerGone: true);
        }
    }

    private async Task ReceiveLoopAsync(MatchMaker matchMaker)
    {
        while (!IsClosed)
        {
            var error = await _receive.ReceiveAsync(_socket, _framer.GetWriteBuffer()).ConfigureAwait(false);
            var received = _receive.BytesTransferred;
            if (error != SocketError.Success || received == 0)
            {
                // After a close of our own the receive only reports that close.
                if (!IsClosed)
                {
                    Close(error == SocketError.Success ? "client closed" : "connection lost: " + Describe(error), peerGone: true);
                }
                return;
            }
            _framer.Advance(received);
            _stats.AddBytesIn(received);

            while (true)
            {
                // One token per frame, so a burst inside one read is held to the limit like any other.
                var now = Stopwatch.GetTimestamp();
                var wait = _limiter.WaitForNext(now);
                if (wait > TimeSpan.Zero)
                {
                    // Not reading lets TCP push back on the flooder; other connections are not held up.
                    _stats.AddThrottled();
                    await Task.Delay(wait).ConfigureAwait(false);
                    if (IsClosed)
                    {
                        return;
                    }
                    continue;
                }
                var step = ProcessNextFrame(matchMaker, now);
                if (step == FrameStep.Stop)
                {
                    return;
                }
                if (step == FrameStep.NoneLeft)
                {
                    break;
                }
            }

            ReportBadBytes();
            if (_framer.BadFrames >= _settings.MaxBadFrames)
            {
                Drop("too many bad frames");
                return;
            }
            if (_framer.DroppedBytes >= _settings.MaxDroppedBytes)
            {
                Drop($"too much garbage: {_framer.DroppedBytes} bytes dropped");
                return;
            }
        }
    }

    private FrameStep ProcessNextFrame(MatchMaker matchMaker, long now)
    {
        if (!_framer.TryRead(out var frame))
        {
            if (!Opened && _framer.DroppedBytes != 0)
            {
                Drop("wrong opening message");
                return FrameStep.Stop;
            }
            return FrameStep.NoneLeft;
        }
        _limiter.Take();
        Volatile.Write(ref _lastFrame, now);
        if (!Opened)
        {
            if (!_settings.Opening.Matches(frame) || _framer.DroppedBytes != 0)
            {
                Drop("wrong opening message");
                return FrameStep.Stop;
            }
            Opened = true;
            if (!matchMaker.Join(this))
            {
                Close(RaceServerHost.DrainReason);
                return FrameStep.Stop;
            }
            return FrameStep.Processed;
        }
        if (frame[0] == _settings.Opening.Magic)
        {
            _stats.AddIgnored();
            return FrameStep.Processed;
        }
        if (Match is { } match)
        {
            match.Relay(this, frame);
            _stats.Latency?.ObserveRelay(Stopwatch.GetElapsedTime(now));
        }
        return FrameStep.Processed;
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

    private static string Describe(SocketError error) => error switch
    {
        SocketError.ConnectionReset => "reset by the client",
        SocketError.Shutdown or SocketError.ConnectionAborted => "broken pipe",
        SocketError.TimedOut => "timed out",
        _ => error.ToString(),
    };

    private enum FrameStep : byte
    {
        Processed,
        NoneLeft,
        Stop,
    }
}

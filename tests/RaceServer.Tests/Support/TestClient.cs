/*
 * Speaks the race protocol over a TCP socket on behalf of a test. A background task started by the
 * constructor cuts the incoming bytes into frames and queues them, and the test takes them out
 * with NextAsync or ExpectAsync. Sync clocks are also kept in a list of their own, because
 * NextAsync throws sync frames away. When the connection ends the queue is completed, so a waiting
 * reader fails at once instead of running into the time-out.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.RaceServer.Tests.Support;

/// <summary>A raw protocol client on a real socket: frames what it gets, and lets a test wait for them.</summary>
internal sealed class TestClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly Socket _socket;
    /// <summary>
    /// Unbounded, so the receive loop never waits for a test that is slow to read.
    /// </summary>
    private readonly Channel<byte[]> _frames = Channel.CreateUnbounded<byte[]>();
    private readonly List<int> _syncClocks = [];
    private readonly Task _receiving;

    private TestClient(Socket socket)
    {
        _socket = socket;
        // Started after the socket is stored, since the loop uses it straight away.
        _receiving = Task.Run(ReceiveAsync);
    }

    /// <summary>
    /// Stays 0 on a client made by ConnectAsync alone; JoinAsync fills it from the server's reply.
    /// </summary>
    public int Id { get; private set; }

    public int Level { get; private set; }

    /// <summary>Completes when the server has closed the connection.</summary>
    public Task Closed => _receiving;

    public IReadOnlyList<int> SyncClocks
    {
        get
        {
            lock (_syncClocks)
            {
                return [.. _syncClocks];
            }
        }
    }

    /// <summary>Connects from <paramref name="from"/>, a loopback address (all of 127.0.0.0/8 is loopback on Linux).</summary>
    public static async Task<TestClient> ConnectAsync(IPEndPoint server, IPAddress? from = null)
    {
        // NoDelay sends small writes at once, which the test that sends a frame byte by byte
        // depends on.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (from is not null)
        {
            socket.Bind(new IPEndPoint(from, 0));
        }
        // Only the port of the given end point is used.
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Port));
        return new TestClient(socket);
    }

    /// <summary>Connects, sends the opening message and waits for its own <c>connected</c>.</summary>
    public static async Task<TestClient> JoinAsync(IPEndPoint server, IPAddress? from = null)
    {
        var client = await ConnectAsync(server, from);
        await client.SendAsync(OpeningMessage.Default.ToFrame());
        var connected = await client.ExpectAsync(msgCode.connected);
        // Byte 0 is the code; the two bytes after it are the id and the level.
        client.Id = connected[1];
        client.Level = connected[2];
        return client;
    }

    public async Task SendAsync(byte[] bytes)
    {
        var sent = 0;
        while (sent < bytes.Length)
        {
            // A send may take only part of the data, so the rest is offered again until all of it
            // is gone.
            sent += await _socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None);
        }
    }

    /// <summary>The next frame other than <c>sync</c> and <c>chat</c>, which arrive at any time.</summary>
    public async Task<byte[]> NextAsync()
    {
        // One time-out covers the whole call, so skipped sync and chat frames do not extend the
        // wait.
        using var timeout = new CancellationTokenSource(Patience);
        while (true)
        {
            byte[] frame;
            try
            {
                frame = await _frames.Reader.ReadAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("no frame arrived");
            }
            catch (ChannelClosedException)
            {
                // Frames queued before the close are still handed out first; this is reached only
                // when none are left.
                throw new InvalidOperationException("the server closed the connection");
            }
            if (frame[0] is not ((byte)msgCode.sync or (byte)msgCode.chat))
            {
                return frame;
            }
        }
    }

    /// <summary>The next frame, which must have <paramref name="code"/>.</summary>
    public async Task<byte[]> ExpectAsync(msgCode code)
    {
        var frame = await NextAsync();
        Assert.True(frame[0] == (byte)code, $"client {Id} expected {code} but got {(msgCode)frame[0]} ({Convert.ToHexString(frame)})");
        return frame;
    }

    /// <summary>Waits for <paramref name="count"/> sync clocks in all.</summary>
    public async Task<IReadOnlyList<int>> SyncsAsync(int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            // The count runs from the start of the connection, so clocks received before this call
            // are included.
            var clocks = SyncClocks;
            if (clocks.Count >= count)
            {
                return clocks;
            }
            await Task.Delay(10);
        }
        throw new TimeoutException($"fewer than {count} sync frames arrived");
    }

    /// <summary>
    /// Gives false when the delay ends first, and leaves the connection as it is.
    /// </summary>
    public async Task<bool> WaitClosedAsync(TimeSpan within) =>
        await Task.WhenAny(_receiving, Task.Delay(within)) == _receiving;

    public async ValueTask DisposeAsync()
    {
        // Closing the socket makes the pending receive fail with an exception that ReceiveAsync
        // catches, so the await below can finish.
        _socket.Dispose();
        await _receiving;
    }

    private async Task ReceiveAsync()
    {
        var framer = new StreamFramer(FrameLayoutTable.Messages);
        try
        {
            while (true)
            {
                var received = await _socket.ReceiveAsync(framer.GetWriteBuffer(), SocketFlags.None);
                // Zero bytes means that the server has closed its side.
                if (received == 0)
                {
                    return;
                }
                framer.Advance(received);
                // One read can hold several frames or only part of one, so every complete frame is
                // taken and the remainder stays in the framer.
                while (framer.TryRead(out var frame))
                {
                    if (frame[0] == (byte)msgCode.sync)
                    {
                        lock (_syncClocks)
                        {
                            // The clock is the four bytes after the code.
                            _syncClocks.Add(BitConverter.ToInt32(frame[1..5]));
                        }
                    }
                    // Copied because the framer goes on to receive new data while the frame waits
                    // in the queue.
                    _frames.Writer.TryWrite(frame.ToArray());
                }
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Closed by the test or reset by the server.
        }
        finally
        {
            _frames.Writer.TryComplete();
        }
    }
}

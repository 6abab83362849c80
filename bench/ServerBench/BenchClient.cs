/*
 * Joins a match over TCP, sends input frames that carry their own send time, and adds the delay of
 * each relayed frame to the histogram of the open window. JoinAsync starts ReceiveAsync in the
 * background and sends the opening; that loop completes _joined, which gives the client its Id.
 * SendInput may be called only after that, and from one thread at a time, because it reuses
 * _input.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Bench.Server;

/// <summary>One player: sends stamped <c>input</c> frames and times the ones relayed from the others.</summary>
internal sealed class BenchClient
{
    // The send time rides in the position field; the server relays it unchanged.
    private const int StampOffset = 3;
    private const int InputFrameLength = 60;

    private readonly Socket _socket;
    private readonly StreamFramer _framer = new(FrameLayoutTable.Messages);
    private readonly byte[] _input = new byte[InputFrameLength];
    private readonly TaskCompletionSource<int> _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BenchClient(Socket socket) => _socket = socket;

    public int Id { get; private set; }

    public long Received;

    /// <param name="from">the loopback address to connect from: one per match, as a household would.</param>
    /// <param name="window">where relayed frames are timed; a null histogram there times none.</param>
    public static async Task<BenchClient> JoinAsync(IPEndPoint server, IPAddress from, MeasureWindow window)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(server);
        var client = new BenchClient(socket);
        // The loop starts before the opening is sent, as it is what sees the connected reply. If
        // none comes within 10 s, the wait below throws.
        _ = Task.Run(() => client.ReceiveAsync(window));
        socket.Send(OpeningMessage.Default.ToFrame());
        client.Id = await client._joined.Task.WaitAsync(TimeSpan.FromSeconds(10));
        client._input[0] = (byte)msgCode.input;
        client._input[1] = (byte)client.Id;
        client._input[2] = 1;
        return client;
    }

    public void SendInput()
    {
        BinaryPrimitives.WriteInt64LittleEndian(_input.AsSpan(StampOffset), Stopwatch.GetTimestamp());
        // Covers bytes 0 to 58, the new stamp included, so it has to be computed after the stamp
        // is written.
        _input[^1] = Checksum.Compute(_input.AsSpan(0, InputFrameLength - 1));
        _socket.Send(_input);
    }

    public void Close() => _socket.Dispose();

    private async Task ReceiveAsync(MeasureWindow window)
    {
        try
        {
            while (true)
            {
                var count = await _socket.ReceiveAsync(_framer.GetWriteBuffer(), SocketFlags.None);
                if (count == 0)
                {
                    return;
                }
                _framer.Advance(count);
                // Taken once per read and before parsing, so frames that arrive together share one
                // arrival time and none is charged for the handling of those before it. Sender and
                // receivers live in one process, so both stamps come from the same clock.
                var now = Stopwatch.GetTimestamp();
                while (_framer.TryRead(out var frame))
                {
                    if (frame[0] == (byte)msgCode.connected && Id == 0)
                    {
                        _joined.TrySetResult(frame[1]);
                    }
                    else if (frame[0] == (byte)msgCode.input && window.Histogram is { } histogram)
                    {
                        var sent = BinaryPrimitives.ReadInt64LittleEndian(frame[StampOffset..]);
                        histogram.Add(Stopwatch.GetElapsedTime(sent, now).TotalMicroseconds);
                        Interlocked.Increment(ref Received);
                    }
                }
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Closed at the end of the run.
        }
    }
}

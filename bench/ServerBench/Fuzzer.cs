/*
 * Loads a race server with broken and valid traffic over many short connections. The constructor
 * prepares 20 frames from a random source; Run then connects, sends the opening about half the
 * time, and sends up to 200 pieces made by Mutate before it connects again. Pace holds both the
 * connection attempts and the bytes to a schedule counted from _started. Other threads may read
 * the two totals through BytesSent and Connections while Run is working.
 */
using System.Net;
using System.Net.Sockets;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Bench.Server;

/// <summary>
/// A hostile host on its own loopback address: connects again and again and sends random bytes, mutated and
/// truncated frames and valid ones, at a fixed pace (so two servers see the same attack and the machine the same
/// load), or slower when the server does not take them. Counts the bytes it got written.
/// </summary>
internal sealed class Fuzzer
{
    private readonly IPEndPoint _server;
    private readonly IPAddress _from;
    private readonly Random _random;
    private readonly byte[][] _valid;
    private long _bytesSent;
    private long _connections;

    private readonly double _bytesPerSecond;
    private readonly double _connectsPerSecond;
    private long _started;
    private long _attempts;

    public Fuzzer(IPEndPoint server, int index, double bytesPerSecond, double connectsPerSecond)
    {
        _bytesPerSecond = bytesPerSecond;
        _connectsPerSecond = connectsPerSecond;
        _server = server;
        _from = new IPAddress([127, 0, 1, (byte)(1 + index)]);
        // Seeding by index gives each fuzzer its own repeatable sequence. It has to be set before
        // _valid, which draws from it.
        _random = new Random(index);
        _valid = [.. Enumerable.Range(0, 20).Select(_ => ValidFrame(_random))];
    }

    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public long Connections => Interlocked.Read(ref _connections);

    /// <summary>Runs on its own thread until <paramref name="stop"/> fires.</summary>
    public void Run(CancellationToken stop)
    {
        var buffer = new byte[2048];
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!stop.IsCancellationRequested)
        {
            _attempts++;
            // Failed attempts count too. At 200 a second, attempt 100 is due 0.5 s after the
            // start; an attempt that is already late does not wait, so the loop catches up.
            Pace(_attempts / _connectsPerSecond);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
            {
                NoDelay = true,
                SendTimeout = 200,
            };
            try
            {
                socket.Bind(new IPEndPoint(_from, 0));
                socket.Connect(_server);
            }
            catch (SocketException)
            {
                continue;
            }
            Interlocked.Increment(ref _connections);
            if (_random.Next(2) == 0 && !Send(socket, OpeningMessage.Default.ToFrame()))
            {
                continue;
            }
            for (var i = 0; i < 200 && !stop.IsCancellationRequested; i++)
            {
                var length = Mutate(buffer);
                if (!Send(socket, buffer.AsSpan(0, length)))
                {
                    break;
                }
            }
        }
    }

    private bool Send(Socket socket, ReadOnlySpan<byte> bytes)
    {
        Pace(BytesSent / _bytesPerSecond);
        // This overload reports a timeout or a reset through error instead of throwing, so the
        // bytes that were written still get counted and the caller just drops the connection.
        var sent = socket.Send(bytes, SocketFlags.None, out var error);
        Interlocked.Add(ref _bytesSent, sent);
        return error == SocketError.Success;
    }

    // Waits until dueSeconds after the start.
    private void Pace(double dueSeconds)
    {
        var ahead = dueSeconds - System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (ahead > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }

    /// <summary>
    /// Returns how many bytes at the front of buffer to send. Noise is at most 1499 bytes and
    /// frames are built in 1024, so the 2048 bytes in Run are enough. The XOR value is never 0, so
    /// one byte really changes; a cut may be 0, which leaves nothing to send.
    /// </summary>
    private int Mutate(byte[] buffer)
    {
        var frame = _valid[_random.Next(_valid.Length)];
        switch (_random.Next(4))
        {
            case 0:
                var noise = _random.Next(1, 1500);
                _random.NextBytes(buffer.AsSpan(0, noise));
                return noise;
            case 1:
                frame.CopyTo(buffer, 0);
                buffer[_random.Next(frame.Length)] ^= (byte)_random.Next(1, 256);
                return frame.Length;
            case 2:
                var cut = _random.Next(frame.Length);
                frame.AsSpan(0, cut).CopyTo(buffer);
                return cut;
            default:
                frame.CopyTo(buffer, 0);
                return frame.Length;
        }
    }

    private static byte[] ValidFrame(Random random)
    {
        // Draws a code from 0 to 19; one without a layout gives a frame with no fields.
        var code = (msgCode)random.Next(20);
        var builder = new FrameBuilder(new byte[1024], code);
        var layout = MessageLayouts.IsMessageCode((byte)code) ? MessageLayouts.Get(code) : null;
        if (layout is not null)
        {
            foreach (var field in layout.Fields)
            {
                builder = field.Kind switch
                {
                    FieldKind.Byte => builder.Byte((byte)random.Next(1, 7)),
                    FieldKind.String => builder.String("fuzz"),
                    _ => Fill(builder, field.Kind.FixedSize(), random),
                };
            }
        }
        return builder.Complete().ToArray();
    }

    private static FrameBuilder Fill(FrameBuilder builder, int size, Random random)
    {
        for (var i = 0; i < size; i++)
        {
            builder = builder.Byte((byte)random.Next(256));
        }
        return builder;
    }
}

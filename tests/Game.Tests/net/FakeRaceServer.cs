using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KartRace.Engine.Hosting;

namespace KartRace.Game.Tests.net;

/// <summary>A bare listener on loopback that accepts one client and lets a test write raw bytes to it.</summary>
internal sealed class FakeRaceServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Socket? _client;

    public FakeRaceServer() => _listener.Start();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Waits for the client while the host keeps stepping.</summary>
    public Socket Accept(HeadlessHost host)
    {
        var accept = _listener.AcceptSocketAsync();
        Pump.Until(host, () => accept.IsCompleted, "the client connects");
        _client = accept.Result;
        _client.NoDelay = true;
        return _client;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes from the client.</summary>
    public byte[] Read(int count)
    {
        var bytes = new byte[count];
        int got = 0;
        _client!.ReceiveTimeout = 10000;
        while (got < count)
        {
            int n = _client.Receive(bytes, got, count - got, SocketFlags.None);
            if (n == 0) throw new IOException("client closed");
            got += n;
        }
        return bytes;
    }

    public void Write(ReadOnlySpan<byte> bytes) => _client!.Send(bytes);

    /// <summary>Moves whatever the client has sent so far into <paramref name="framer"/>, without waiting.</summary>
    public void ReadAvailable(KartRace.Protocol.Framing.StreamFramer framer)
    {
        while (_client!.Available > 0)
        {
            var buffer = framer.GetWriteBuffer();
            int n = _client.Receive(buffer.Span[..Math.Min(buffer.Length, _client.Available)]);
            if (n <= 0) return;
            framer.Advance(n);
        }
    }

    public void Dispose()
    {
        _client?.Dispose();
        _listener.Stop();
    }
}

/// <summary>Steps a headless host on the wall clock until something another thread does has happened.</summary>
internal static class Pump
{
    public static void Until(HeadlessHost host, Func<bool> condition, string what, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting until " + what);
            host.Step();
            Thread.Sleep(2);
        }
    }
}

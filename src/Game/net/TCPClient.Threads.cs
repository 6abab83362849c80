using System.Net;
using System.Net.Sockets;
using KartRace.Engine.Diagnostics;
using KartRace.Protocol.Framing;

namespace KartRace.Game.net;

public sealed partial class TCPClient
{
    private readonly SemaphoreSlim _sendSignal = new(0);
    private Socket? socketConnection;
    private Thread? clientReceiveThread;
    private Thread? clientSendThread;
    private bool _connected;
    private bool _closing;
    private int _endPosted;
    private long _framesReceived;
    private long _bytesDropped;

    /// <summary>Starts the receive thread (which connects) and the send thread.</summary>
    public void startNetworkThread()
    {
        try
        {
            clientReceiveThread = new Thread(ListenForData) { IsBackground = true, Name = "race client receive" };
            clientSendThread = new Thread(CheckSendQueue) { IsBackground = true, Name = "race client send" };
            clientReceiveThread.Start();
            clientSendThread.Start();
        }
        catch (Exception error) when (error is ThreadStateException or OutOfMemoryException or InvalidOperationException)
        {
            Log.Error("On client connect exception " + error.Message);
            PostEnd(new ConnectionEnd(ConnectionEndKind.Refused, error.Message));
        }
    }

    /// <summary>The receive thread: connect, send the opening message, then cut frames from every read.</summary>
    private void ListenForData()
    {
        try
        {
            var socket = Connect();
            if (socket is null) return;
            Receive(socket);
        }
        catch (Exception error)
        {
            // Nothing may escape a thread: it would take the process down.
            if (!Volatile.Read(ref _closing)) Log.Error($"{error.GetType().Name} in the receive thread: {error.Message}");
            PostEnd(new ConnectionEnd(_connected ? ConnectionEndKind.Lost : ConnectionEndKind.Refused, error.Message));
        }
    }

    private Socket? Connect()
    {
        string? failure = TryConnect(out var socket);
        if (socket is null && failure is not null && ShouldStartEmbedded(failure))
        {
            failure = TryConnect(out socket);
        }
        if (socket is null)
        {
            if (!Volatile.Read(ref _closing))
            {
                Log.Info("Socket exception: " + failure);
                PostEnd(new ConnectionEnd(ConnectionEndKind.Refused, failure ?? "no connection"));
            }
            return null;
        }

        Span<byte> frame = stackalloc byte[OpeningMessage.FrameLength];
        opening.WriteFrame(frame);
        SendAll(socket, frame);
        lock (_sendSignal)
        {
            if (Volatile.Read(ref _closing))
            {
                socket.Dispose();
                return null;
            }
            socketConnection = socket;
            Volatile.Write(ref _connected, true);
        }
        // Messages offered while connecting go out now, after the opening message.
        _sendSignal.Release();
        PostToMain(client => client.Connected?.Invoke());
        return socket;
    }

    private bool _embeddedTried;

    /// <summary>Nothing listens on this machine's port: start the race server here, once.</summary>
    private bool ShouldStartEmbedded(string failure)
    {
        if (_embeddedTried || !_refused || OnlineSettings.EmbeddedServer is not { } server) return false;
        _embeddedTried = true;
        if (!OnlineSettings.IsLocalHost(host)) return false;
        if (server.TryStart(port, out var error)) return true;
        Log.Warning("The embedded race server did not start: " + error);
        // Another process may have taken the port a moment ago: its server is as good as ours.
        return true;
    }

    private bool _refused;

    /// <summary>One connection attempt within the time-out; the failure's text, or null with a socket.</summary>
    private string? TryConnect(out Socket? connected)
    {
        connected = null;
        _refused = false;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var timeout = new CancellationTokenSource(OnlineSettings.ConnectTimeout);
        try
        {
            lock (_sendSignal)
            {
                if (Volatile.Read(ref _closing))
                {
                    socket.Dispose();
                    return "the client was closed";
                }
                socketConnection = socket;
            }
            socket.ConnectAsync(host, port, timeout.Token).AsTask().GetAwaiter().GetResult();
            connected = socket;
            return null;
        }
        catch (SocketException error)
        {
            _refused = error.SocketErrorCode == SocketError.ConnectionRefused;
            socket.Dispose();
            return error.Message;
        }
        catch (OperationCanceledException)
        {
            socket.Dispose();
            return $"no answer from {host}:{port} within {OnlineSettings.ConnectTimeout.TotalSeconds:0.#} s";
        }
        catch (Exception error) when (error is ObjectDisposedException or ArgumentException)
        {
            socket.Dispose();
            return error.Message;
        }
    }

    /// <summary>How long one wait for bytes lasts before the stop flag is looked at again.</summary>
    private const int ReceivePollMicroseconds = 100_000;

    private void Receive(Socket socket)
    {
        var framer = new StreamFramer(FrameLayoutTable.Messages, MaxFrameLength);
        long dropped = 0;
        while (!Volatile.Read(ref _closing))
        {
            int read;
            try
            {
                // PERF: the socket connected asynchronously, so a receive that has to wait allocates its wait;
                // waiting here first means the receive finds its bytes and allocates nothing.
                if (!socket.Poll(ReceivePollMicroseconds, SelectMode.SelectRead)) continue;
                read = socket.Receive(framer.GetWriteBuffer().Span);
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException or IOException)
            {
                if (!Volatile.Read(ref _closing)) Log.Info("Socket exception: " + error.Message);
                PostEnd(new ConnectionEnd(ConnectionEndKind.Lost, error.Message));
                return;
            }
            if (read == 0)
            {
                PostEnd(new ConnectionEnd(ConnectionEndKind.Lost, "the server closed the connection"));
                return;
            }
            framer.Advance(read);
            while (framer.TryRead(out var frame))
            {
                if (!_inbound.Append(frame))
                {
                    // The main thread has stopped taking messages: better an honest end than a silent gap.
                    PostEnd(new ConnectionEnd(ConnectionEndKind.Lost, "too many messages waiting"));
                    return;
                }
                Interlocked.Increment(ref _framesReceived);
            }
            if (framer.DroppedBytes != dropped)
            {
                Log.Info($"wrong packet: {framer.DroppedBytes - dropped} bytes skipped");
                Interlocked.Add(ref _bytesDropped, framer.DroppedBytes - dropped);
                dropped = framer.DroppedBytes;
            }
        }
    }

    /// <summary>The send thread: waits for messages and writes everything waiting in one go.</summary>
    private void CheckSendQueue()
    {
        var taken = new byte[4096];
        var wire = new byte[4096];
        try
        {
            while (!Volatile.Read(ref _closing))
            {
                _sendSignal.Wait(250);
                if (Volatile.Read(ref _closing)) return;
                var socket = Volatile.Read(ref _connected) ? socketConnection : null;
                // Not connected yet: the messages stay queued until the connection exists.
                if (socket is null) continue;
                int length = _outbound.Take(ref taken);
                if (length == 0) continue;
                int wireLength = Unpack(taken, length, ref wire);
                try
                {
                    SendAll(socket, wire.AsSpan(0, wireLength));
                }
                catch (Exception error) when (error is SocketException or ObjectDisposedException or IOException)
                {
                    if (Volatile.Read(ref _closing)) return;
                    Log.Info("Socket exception: " + error.Message);
                    Log.Error($"Messages could not be written ({length} bytes): {error.Message}");
                    PostEnd(new ConnectionEnd(ConnectionEndKind.Lost, error.Message));
                    CloseSocket();
                    return;
                }
            }
        }
        catch (Exception error)
        {
            if (!Volatile.Read(ref _closing)) Log.Error($"{error.GetType().Name} in the send thread: {error.Message}");
            PostEnd(new ConnectionEnd(ConnectionEndKind.Lost, error.Message));
        }
    }

    /// <summary>The queued frames back to back, as they go on the wire.</summary>
    private static int Unpack(byte[] taken, int length, ref byte[] wire)
    {
        if (wire.Length < length) wire = new byte[Math.Max(length, wire.Length * 2)];
        int offset = 0, written = 0;
        while (FrameQueue.Next(taken, length, ref offset, out var frame))
        {
            frame.CopyTo(wire.AsSpan(written));
            written += frame.Length;
        }
        return written;
    }

    private static void SendAll(Socket socket, ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int sent = socket.Send(bytes);
            bytes = bytes[sent..];
        }
    }

    /// <summary>The end of the connection reaches the main thread once.</summary>
    private void PostEnd(ConnectionEnd end)
    {
        if (Interlocked.Exchange(ref _endPosted, 1) != 0) return;
        if (Volatile.Read(ref _closing)) return;
        PostToMain(client => client.RaiseEnded(end));
    }

    /// <summary>Closes the connection and stops both threads: the closed socket releases a blocked read or connect.</summary>
    private void StopNetwork()
    {
        lock (_sendSignal) Volatile.Write(ref _closing, true);
        CloseSocket();
        _sendSignal.Release();
        if (clientReceiveThread is { } receive && receive != Thread.CurrentThread) receive.Join(TimeSpan.FromSeconds(2));
        if (clientSendThread is { } send && send != Thread.CurrentThread) send.Join(TimeSpan.FromSeconds(2));
        _outbound.Clear();
        _inbound.Clear();
    }

    private void CloseSocket()
    {
        Socket? socket;
        lock (_sendSignal) socket = socketConnection;
        if (socket is null) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
        socket.Dispose();
    }

    /// <summary>The server's end point once connected; for logs and tests.</summary>
    public EndPoint? RemoteEndPoint
    {
        get
        {
            try { return Volatile.Read(ref _connected) ? socketConnection?.RemoteEndPoint : null; }
            catch (ObjectDisposedException) { return null; }
        }
    }
}

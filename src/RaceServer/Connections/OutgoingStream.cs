using System.Buffers;
using System.Net.Sockets;

namespace KartRace.RaceServer.Connections;

/// <summary>What became of a frame handed to <see cref="OutgoingStream.Write"/>.</summary>
internal enum WriteResult : byte
{
    Sent,
    Full,
    Closed,
}

/// <summary>
/// The bytes going out to one client. A frame is written at once by the caller's thread when no write is
/// in flight (a small frame nearly always completes there, which saves a thread hop); frames that arrive
/// while one is in flight are gathered and go out together in the next write, in order.
/// Two pooled buffers swap roles, so writing allocates nothing.
/// </summary>
internal sealed class OutgoingStream
{
    private readonly Socket _socket;
    private readonly int _capacity;
    private readonly Action<SocketError> _failed;
    private readonly ServerStats? _stats;
    private readonly SocketOperation _operation = new();
    private readonly object _gate = new();
    private byte[]? _inFlight;
    private byte[]? _gathering;
    private int _gathered;
    private bool _writing;
    private bool _closed;
    private int _offset;
    private int _length;

    /// <param name="capacity">bytes that may wait behind a write in flight; a client further behind is full.</param>
    /// <param name="failed">called once, off the lock, when a write fails (the peer reset, a broken pipe).</param>
    /// <param name="stats">counts the bytes written, once per write rather than per frame.</param>
    public OutgoingStream(Socket socket, int capacity, Action<SocketError> failed, ServerStats? stats = null)
    {
        _stats = stats;
        _socket = socket;
        _capacity = capacity;
        _failed = failed;
        _operation.SendCompleted = OnWriteCompleted;
    }

    /// <summary>Queues <paramref name="frame"/> and starts a write when none is in flight. Any thread.</summary>
    public WriteResult Write(ReadOnlySpan<byte> frame)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return WriteResult.Closed;
            }
            if (_gathered + frame.Length > _capacity)
            {
                return WriteResult.Full;
            }
            _gathering ??= ArrayPool<byte>.Shared.Rent(_capacity);
            frame.CopyTo(_gathering.AsSpan(_gathered));
            _gathered += frame.Length;
            if (_writing)
            {
                return WriteResult.Sent;
            }
            _writing = true;
        }
        if (!WriteBatch.TryDefer(this))
        {
            Pump();
        }
        return WriteResult.Sent;
    }

    /// <summary>Stops writing; the buffers go back to the pool once no write is in flight.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            if (!_writing)
            {
                ReturnBuffers();
            }
        }
    }

    /// <summary>Holds the writing turn: writes what has gathered until nothing is left or a write has to wait.</summary>
    /// <remarks>Called by the writer that took the turn, at once or when its <see cref="WriteBatch"/> flushes.</remarks>
    public void Pump()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_closed || _gathered == 0)
                {
                    _writing = false;
                    if (_closed)
                    {
                        ReturnBuffers();
                    }
                    return;
                }
                (_inFlight, _gathering) = (_gathering, _inFlight);
                _length = _gathered;
                _gathered = 0;
                _offset = 0;
            }
            if (!WriteInFlight())
            {
                return;
            }
        }
    }

    // Writes the in-flight buffer; true when all of it went at once, false when it waits or failed.
    private bool WriteInFlight()
    {
        while (_offset < _length)
        {
            if (_operation.StartSend(_socket, _inFlight.AsMemory(_offset, _length - _offset)))
            {
                return false;
            }
            if (!Advance(_operation.SocketError))
            {
                return false;
            }
        }
        return true;
    }

    // The operation holds its own outcome once complete.
    private void OnWriteCompleted()
    {
        if (Advance(_operation.SocketError) && WriteInFlight())
        {
            Pump();
        }
    }

    private bool Advance(SocketError error)
    {
        if (error == SocketError.Success && _operation.BytesTransferred > 0)
        {
            _offset += _operation.BytesTransferred;
            _stats?.AddBytesOut(_operation.BytesTransferred);
            return true;
        }
        lock (_gate)
        {
            _closed = true;
            _writing = false;
            ReturnBuffers();
        }
        _failed(error);
        return false;
    }

    private void ReturnBuffers()
    {
        if (_inFlight is not null)
        {
            ArrayPool<byte>.Shared.Return(_inFlight);
            _inFlight = null;
        }
        if (_gathering is not null)
        {
            ArrayPool<byte>.Shared.Return(_gathering);
            _gathering = null;
        }
        _gathered = 0;
    }
}

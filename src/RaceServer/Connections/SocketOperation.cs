using System.Net.Sockets;
using System.Threading.Tasks.Sources;

namespace KartRace.RaceServer.Connections;

/// <summary>
/// One reusable socket operation awaited as a value task that yields the socket's error code.
/// A reset or broken pipe is an ordinary result here, never an exception: under a fuzzer those
/// are thousands a second. Reused for every call, so it allocates nothing per frame.
/// </summary>
internal sealed class SocketOperation : SocketAsyncEventArgs, IValueTaskSource<SocketError>
{
    private ManualResetValueTaskSourceCore<SocketError> _source;

    public SocketOperation()
        : base(unsafeSuppressExecutionContextFlow: true)
    {
        // Continue on the completing pool thread: the next step is short and would only be queued again.
        _source.RunContinuationsAsynchronously = false;
    }

    /// <summary>Receives into <paramref name="buffer"/>; <see cref="SocketAsyncEventArgs.BytesTransferred"/> says how much.</summary>
    public ValueTask<SocketError> ReceiveAsync(Socket socket, Memory<byte> buffer)
    {
        _source.Reset();
        SetBuffer(buffer);
        try
        {
            if (socket.ReceiveAsync(this))
            {
                return new ValueTask<SocketError>(this, _source.Version);
            }
        }
        catch (ObjectDisposedException)
        {
            // Closed by this server while the loop came round: the same as an aborted receive.
            return new ValueTask<SocketError>(SocketError.OperationAborted);
        }
        return new ValueTask<SocketError>(SocketError);
    }

    /// <summary>Called instead of resuming a value task when a started send completes later.</summary>
    public Action? SendCompleted { get; set; }

    /// <summary>
    /// Starts sending <paramref name="buffer"/>; true when it completes later (then <see cref="SendCompleted"/> runs),
    /// false when it has completed already. Either way <see cref="SocketAsyncEventArgs.SocketError"/> and
    /// <see cref="SocketAsyncEventArgs.BytesTransferred"/> then hold the outcome; a short send leaves the count below the length.
    /// </summary>
    public bool StartSend(Socket socket, Memory<byte> buffer)
    {
        SetBuffer(buffer);
        try
        {
            return socket.SendAsync(this);
        }
        catch (ObjectDisposedException)
        {
            SocketError = SocketError.OperationAborted;
            return false;
        }
    }

    protected override void OnCompleted(SocketAsyncEventArgs e)
    {
        if (e.LastOperation == SocketAsyncOperation.Send && SendCompleted is { } completed)
        {
            completed();
            return;
        }
        _source.SetResult(e.SocketError);
    }

    SocketError IValueTaskSource<SocketError>.GetResult(short token) => _source.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<SocketError>.GetStatus(short token) => _source.GetStatus(token);

    void IValueTaskSource<SocketError>.OnCompleted(Action<object?> continuation, object? state, short token,
        ValueTaskSourceOnCompletedFlags flags) => _source.OnCompleted(continuation, state, token, flags);
}

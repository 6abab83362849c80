namespace KartRace.RaceServer.Connections;

/// <summary>
/// Writes started inside a match's lock, held back until the lock is released: the frames are already in their
/// streams, in lock order, so only the write calls wait, and the lock is held for copies, not for system calls.
/// One per thread.
/// </summary>
internal sealed class WriteBatch
{
    [ThreadStatic]
    private static WriteBatch? _current;

    private readonly OutgoingStream[] _pending = new OutgoingStream[16];
    private int _count;
    private bool _open;

    /// <summary>Opens this thread's batch; every <see cref="Begin"/> needs its <see cref="Flush"/>.</summary>
    public static WriteBatch Begin()
    {
        var batch = _current ??= new WriteBatch();
        batch._open = true;
        return batch;
    }

    /// <summary>Takes a stream whose write is to start later; false when no batch is open or it is full.</summary>
    public static bool TryDefer(OutgoingStream stream)
    {
        var batch = _current;
        if (batch is not { _open: true } || batch._count == batch._pending.Length)
        {
            return false;
        }
        batch._pending[batch._count++] = stream;
        return true;
    }

    /// <summary>Closes the batch and starts the writes it held back.</summary>
    public void Flush()
    {
        _open = false;
        for (var i = 0; i < _count; i++)
        {
            var stream = _pending[i];
            _pending[i] = null!;
            stream.Pump();
        }
        _count = 0;
    }
}

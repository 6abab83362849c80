namespace KartRace.RaceServer.Connections;

/// <summary>A fixed ring of frames waiting for the socket; the caller holds the lock.</summary>
internal sealed class SendQueue(int capacity)
{
    private readonly OutgoingFrame[] _items = new OutgoingFrame[capacity];
    private int _head;
    private int _count;

    public bool TryEnqueue(OutgoingFrame frame)
    {
        if (_count == _items.Length)
        {
            return false;
        }
        _items[(_head + _count) % _items.Length] = frame;
        _count++;
        return true;
    }

    public bool TryDequeue(out OutgoingFrame frame)
    {
        if (_count == 0)
        {
            frame = default;
            return false;
        }
        frame = _items[_head];
        _items[_head] = default;
        _head = (_head + 1) % _items.Length;
        _count--;
        return true;
    }
}

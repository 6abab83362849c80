namespace KartRace.Game.net;

/// <summary>
/// Frames handed from one thread to another: appended under a lock into one buffer, taken by swapping it with
/// an empty one, so neither side ever sees a half-written list and nothing is allocated once both buffers
/// have grown to the traffic. Each entry is a two-byte length and the frame's bytes.
/// </summary>
public sealed class FrameQueue
{
    private readonly object _gate = new();
    private readonly int _limit;
    private byte[] _filling;
    private int _filled;
    private int _count;

    /// <param name="limit">bytes held at most; an append past it is refused.</param>
    public FrameQueue(int limit, int initial = 4096)
    {
        _limit = limit;
        _filling = new byte[Math.Min(initial, limit)];
    }

    /// <summary>Frames waiting.</summary>
    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Appends one frame; false when the queue is full (the frame is not taken).</summary>
    public bool Append(ReadOnlySpan<byte> frame) => Append(frame, default);

    /// <summary>Appends <paramref name="body"/> followed by <paramref name="tail"/> as one frame.</summary>
    public bool Append(ReadOnlySpan<byte> body, ReadOnlySpan<byte> tail)
    {
        int length = body.Length + tail.Length;
        if (length > ushort.MaxValue) return false;
        lock (_gate)
        {
            int needed = _filled + 2 + length;
            if (needed > _limit) return false;
            if (needed > _filling.Length)
            {
                var grown = new byte[Math.Min(_limit, Math.Max(needed, _filling.Length * 2))];
                _filling.AsSpan(0, _filled).CopyTo(grown);
                _filling = grown;
            }
            _filling[_filled] = (byte)length;
            _filling[_filled + 1] = (byte)(length >> 8);
            body.CopyTo(_filling.AsSpan(_filled + 2));
            tail.CopyTo(_filling.AsSpan(_filled + 2 + body.Length));
            _filled = needed;
            _count++;
            return true;
        }
    }

    /// <summary>
    /// Takes everything appended so far: <paramref name="spare"/> (emptied) becomes the buffer appended to, and the
    /// filled one comes back in it. Returns the byte count taken; read it with <see cref="Next"/>.
    /// </summary>
    public int Take(ref byte[] spare)
    {
        lock (_gate)
        {
            var full = _filling;
            int filled = _filled;
            _filling = spare.Length > 0 ? spare : new byte[256];
            _filled = 0;
            _count = 0;
            spare = full;
            return filled;
        }
    }

    /// <summary>Drops everything waiting.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _filled = 0;
            _count = 0;
        }
    }

    /// <summary>The frame at <paramref name="offset"/> of a taken buffer; advances past it. False at the end.</summary>
    public static bool Next(byte[] taken, int takenLength, ref int offset, out ReadOnlySpan<byte> frame)
    {
        if (offset + 2 > takenLength)
        {
            frame = default;
            return false;
        }
        int length = taken[offset] | (taken[offset + 1] << 8);
        frame = taken.AsSpan(offset + 2, length);
        offset += 2 + length;
        return true;
    }
}

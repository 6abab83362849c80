namespace KartRace.Protocol.Framing;

/// <summary>
/// Reassembles frames from a byte stream that keeps no write boundaries.
/// A frame is cut by its code's payload layout and kept only when its checksum holds; otherwise
/// one byte is dropped and the search goes on at the next byte, so a bad frame costs only itself.
/// </summary>
/// <remarks>
/// Usage: put received bytes in with <see cref="Write"/> (or receive straight into
/// <see cref="GetWriteBuffer"/> and call <see cref="Advance"/>), then call <see cref="TryRead"/>
/// until it returns false. A frame returned by <see cref="TryRead"/> stays valid until the next write.
/// Memory is bounded: after <see cref="TryRead"/> has returned false fewer than
/// <see cref="MaxFrameLength"/> bytes are held.
/// A truncated frame holds back the frames after it until enough bytes have arrived to refute it:
/// without a length field, a later frame cannot be told from bytes inside a long one.
/// </remarks>
public sealed class StreamFramer
{
    private readonly FrameLayoutTable _layouts;
    private readonly byte[] _buffer;
    private int _start;
    private int _end;
    private bool _skipping;

    /// <summary>Creates a framer for frames of at most <paramref name="maxFrameLength"/> bytes.</summary>
    public StreamFramer(FrameLayoutTable layouts, int maxFrameLength = 1024)
    {
        if (maxFrameLength < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(maxFrameLength));
        }
        _layouts = layouts;
        MaxFrameLength = maxFrameLength;
        // Room for several frames beside any remainder, so one receive can carry a burst.
        _buffer = new byte[maxFrameLength * 4];
    }

    /// <summary>The longest frame accepted, checksum included.</summary>
    public int MaxFrameLength { get; }

    /// <summary>Frames cut with a valid checksum.</summary>
    public long FramesRead { get; private set; }

    /// <summary>Bytes skipped while looking for the next plausible frame start.</summary>
    public long DroppedBytes { get; private set; }

    /// <summary>Runs of skipped bytes: each bad frame or stretch of garbage between good frames counts once.</summary>
    public long BadFrames { get; private set; }

    /// <summary>Bytes held that are not yet a whole frame.</summary>
    public int Pending => _end - _start;

    /// <summary>Free space to receive into; the caller then reports what it filled with <see cref="Advance"/>.</summary>
    public Memory<byte> GetWriteBuffer()
    {
        Compact();
        return _buffer.AsMemory(_end);
    }

    /// <summary>Marks <paramref name="count"/> bytes of <see cref="GetWriteBuffer"/> as received.</summary>
    public void Advance(int count)
    {
        if (count < 0 || count > _buffer.Length - _end)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }
        _end += count;
    }

    /// <summary>Copies as much of <paramref name="data"/> as fits; returns how many bytes were taken.</summary>
    /// <remarks>When it takes less than all, read the frames out and write the rest.</remarks>
    public int Write(ReadOnlySpan<byte> data)
    {
        Compact();
        var count = Math.Min(data.Length, _buffer.Length - _end);
        data[..count].CopyTo(_buffer.AsSpan(_end));
        _end += count;
        return count;
    }

    /// <summary>Cuts the next valid frame (code, payload, checksum) from the bytes held.</summary>
    public bool TryRead(out ReadOnlySpan<byte> frame)
    {
        while (_start < _end)
        {
            var held = _buffer.AsSpan(_start, _end - _start);
            var length = MeasureFrame(held);
            if (length < 0)
            {
                break;
            }
            if (length > 0 && Checksum.IsValid(held[..length]))
            {
                frame = held[..length];
                _start += length;
                _skipping = false;
                FramesRead++;
                return true;
            }
            Skip();
        }
        frame = default;
        return false;
    }

    /// <summary>Drops whatever is held, e.g. when the connection is reused.</summary>
    public void Reset()
    {
        _start = _end = 0;
        _skipping = false;
    }

    // Frame length at the start of held: > 0 a candidate, 0 not a plausible frame start, -1 need more bytes.
    private int MeasureFrame(ReadOnlySpan<byte> held)
    {
        var layout = _layouts.Get(held[0]);
        if (layout is null)
        {
            return 0;
        }
        var maxPayload = MaxFrameLength - 2;
        var payloadLength = layout.MeasurePayload(held[1..], maxPayload);
        if (payloadLength == int.MaxValue || payloadLength > maxPayload)
        {
            return 0;
        }
        if (payloadLength < 0 || held.Length < payloadLength + 2)
        {
            return -1;
        }
        return payloadLength + 2;
    }

    private void Skip()
    {
        if (!_skipping)
        {
            _skipping = true;
            BadFrames++;
        }
        _start++;
        DroppedBytes++;
    }

    private void Compact()
    {
        if (_start == 0)
        {
            return;
        }
        var pending = _end - _start;
        if (pending > 0)
        {
            _buffer.AsSpan(_start, pending).CopyTo(_buffer);
        }
        _start = 0;
        _end = pending;
    }
}

using System.Numerics;

namespace KartRace.Protocol.Codec;

/// <summary>Writes wire values one after another into a caller's buffer.</summary>
public ref struct WireWriter
{
    private readonly Span<byte> _buffer;

    /// <summary>Starts writing at the start of <paramref name="buffer"/>.</summary>
    public WireWriter(Span<byte> buffer)
    {
        _buffer = buffer;
        Position = 0;
    }

    /// <summary>Bytes written so far.</summary>
    public int Position { get; private set; }

    /// <summary>What has been written.</summary>
    public readonly ReadOnlySpan<byte> Written => _buffer[..Position];

    /// <summary>Appends one byte.</summary>
    public void WriteByte(byte value)
    {
        _buffer[Position] = value;
        Position++;
    }

    /// <summary>Appends 4 bytes.</summary>
    public void WriteInt32(int value)
    {
        Wire.WriteInt32(_buffer[Position..], value);
        Position += 4;
    }

    /// <summary>Appends 4 bytes.</summary>
    public void WriteFloat(float value)
    {
        Wire.WriteFloat(_buffer[Position..], value);
        Position += 4;
    }

    /// <summary>Appends 12 bytes.</summary>
    public void WriteVector3(Vector3 value)
    {
        Wire.WriteVector3(_buffer[Position..], value);
        Position += Wire.Vector3Size;
    }

    /// <summary>Appends 16 bytes.</summary>
    public void WriteQuaternion(Quaternion value)
    {
        Wire.WriteQuaternion(_buffer[Position..], value);
        Position += Wire.QuaternionSize;
    }

    /// <summary>Appends the UTF-8 bytes of <paramref name="text"/> and a zero byte.</summary>
    public void WriteString(string text) => Position += Wire.WriteString(_buffer[Position..], text);

    /// <summary>Appends raw bytes.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer[Position..]);
        Position += bytes.Length;
    }
}

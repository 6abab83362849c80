using System.Numerics;

namespace KartRace.Protocol.Codec;

/// <summary>Reads wire values one after another; each read advances <see cref="Position"/>.</summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _source;

    /// <summary>Starts reading <paramref name="source"/> at <paramref name="offset"/>.</summary>
    public WireReader(ReadOnlySpan<byte> source, int offset = 0)
    {
        _source = source;
        Position = offset;
    }

    /// <summary>Index of the next byte to read.</summary>
    public int Position { get; private set; }

    /// <summary>Bytes left after <see cref="Position"/>.</summary>
    public readonly int Remaining => _source.Length - Position;

    /// <summary>Reads one byte.</summary>
    public byte ReadByte()
    {
        var value = Wire.ReadByte(_source, Position);
        Position++;
        return value;
    }

    /// <summary>Reads a 32-bit integer.</summary>
    public int ReadInt32()
    {
        var value = Wire.ReadInt32(_source, Position);
        Position += 4;
        return value;
    }

    /// <summary>Reads a float.</summary>
    public float ReadFloat()
    {
        var value = Wire.ReadFloat(_source, Position);
        Position += 4;
        return value;
    }

    /// <summary>Reads x, y, z.</summary>
    public Vector3 ReadVector3()
    {
        var value = Wire.ReadVector3(_source, Position);
        Position += Wire.Vector3Size;
        return value;
    }

    /// <summary>Reads x, y, z, w.</summary>
    public Quaternion ReadQuaternion()
    {
        var value = Wire.ReadQuaternion(_source, Position);
        Position += Wire.QuaternionSize;
        return value;
    }

    /// <summary>Reads a terminated string (to the end when no zero byte follows).</summary>
    public string ReadString()
    {
        var value = Wire.ReadString(_source, Position, out var consumed);
        Position += consumed;
        return value;
    }
}

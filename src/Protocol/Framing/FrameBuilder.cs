using System.Numerics;
using KartRace.Protocol.Codec;
using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Framing;

/// <summary>Builds one frame (code, payload, checksum) in a caller's buffer without allocating.</summary>
public ref struct FrameBuilder
{
    private WireWriter _writer;

    /// <summary>Starts a frame of <paramref name="code"/> in <paramref name="buffer"/>.</summary>
    public FrameBuilder(Span<byte> buffer, msgCode code)
    {
        _writer = new WireWriter(buffer);
        _writer.WriteByte((byte)code);
    }

    /// <summary>Appends one byte.</summary>
    public FrameBuilder Byte(byte value)
    {
        _writer.WriteByte(value);
        return this;
    }

    /// <summary>Appends an Int32.</summary>
    public FrameBuilder Int32(int value)
    {
        _writer.WriteInt32(value);
        return this;
    }

    /// <summary>Appends a float.</summary>
    public FrameBuilder Float(float value)
    {
        _writer.WriteFloat(value);
        return this;
    }

    /// <summary>Appends a vector.</summary>
    public FrameBuilder Vector3(Vector3 value)
    {
        _writer.WriteVector3(value);
        return this;
    }

    /// <summary>Appends a rotation.</summary>
    public FrameBuilder Quaternion(Quaternion value)
    {
        _writer.WriteQuaternion(value);
        return this;
    }

    /// <summary>Appends a terminated string.</summary>
    public FrameBuilder String(string text)
    {
        _writer.WriteString(text);
        return this;
    }

    /// <summary>Appends the checksum and returns the whole frame.</summary>
    public ReadOnlySpan<byte> Complete()
    {
        var body = _writer.Written;
        _writer.WriteByte(Checksum.Compute(body));
        return _writer.Written;
    }
}

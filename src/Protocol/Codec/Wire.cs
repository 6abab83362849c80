using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace KartRace.Protocol.Codec;

/// <summary>
/// The wire encodings: little-endian numbers, no padding, strings as UTF-8 plus one zero byte.
/// Reads past the end raise <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public static class Wire
{
    /// <summary>Bytes of a <see cref="Vector3"/>.</summary>
    public const int Vector3Size = 12;

    /// <summary>Bytes of a <see cref="Quaternion"/>.</summary>
    public const int QuaternionSize = 16;

    /// <summary>Bytes that <see cref="WriteString"/> writes for <paramref name="text"/>, terminator included.</summary>
    public static int StringSize(string text) => Encoding.UTF8.GetByteCount(text) + 1;

    /// <summary>Writes a 32-bit integer, least significant byte first.</summary>
    public static void WriteInt32(Span<byte> destination, int value) =>
        BinaryPrimitives.WriteInt32LittleEndian(destination, value);

    /// <summary>Writes an IEEE 754 single, least significant byte first.</summary>
    public static void WriteFloat(Span<byte> destination, float value) =>
        BinaryPrimitives.WriteSingleLittleEndian(destination, value);

    /// <summary>Writes x, y, z.</summary>
    public static void WriteVector3(Span<byte> destination, Vector3 value)
    {
        _ = destination[Vector3Size - 1];
        WriteFloat(destination, value.X);
        WriteFloat(destination[4..], value.Y);
        WriteFloat(destination[8..], value.Z);
    }

    /// <summary>Writes x, y, z, w.</summary>
    public static void WriteQuaternion(Span<byte> destination, Quaternion value)
    {
        _ = destination[QuaternionSize - 1];
        WriteFloat(destination, value.X);
        WriteFloat(destination[4..], value.Y);
        WriteFloat(destination[8..], value.Z);
        WriteFloat(destination[12..], value.W);
    }

    /// <summary>Writes the UTF-8 bytes of <paramref name="text"/> and a zero byte; returns the bytes written.</summary>
    public static int WriteString(Span<byte> destination, string text)
    {
        var count = Encoding.UTF8.GetBytes(text, destination);
        destination[count] = 0;
        return count + 1;
    }

    /// <summary>Reads one byte at <paramref name="offset"/>.</summary>
    public static byte ReadByte(ReadOnlySpan<byte> source, int offset)
    {
        EnsureReadable(source, offset, 1);
        return source[offset];
    }

    /// <summary>Reads a 32-bit integer at <paramref name="offset"/>.</summary>
    public static int ReadInt32(ReadOnlySpan<byte> source, int offset)
    {
        EnsureReadable(source, offset, 4);
        return BinaryPrimitives.ReadInt32LittleEndian(source[offset..]);
    }

    /// <summary>Reads a float at <paramref name="offset"/>.</summary>
    public static float ReadFloat(ReadOnlySpan<byte> source, int offset)
    {
        EnsureReadable(source, offset, 4);
        return BinaryPrimitives.ReadSingleLittleEndian(source[offset..]);
    }

    /// <summary>Reads two floats x, y at <paramref name="offset"/>.</summary>
    public static Vector2 ReadVector2(ReadOnlySpan<byte> source, int offset)
    {
        EnsureReadable(source, offset, 8);
        return new Vector2(
            BinaryPrimitives.ReadSingleLittleEndian(source[offset..]),
            BinaryPrimitives.ReadSingleLittleEndian(source[(offset + 4)..]));
    }

    /// <summary>Reads x, y, z at <paramref name="offset"/>.</summary>
    public static Vector3 ReadVector3(ReadOnlySpan<byte> source, int offset)
    {
        EnsureReadable(source, offset, Vector3Size);
        var s = source[offset..];
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    /// <summary>Reads x, y, z, w at <paramref name="offset"/>.</summary>
    public static Quaternion ReadQuaternion(ReadOnlySpan<byte> source, int offset)
    {
        EnsureReadable(source, offset, QuaternionSize);
        var s = source[offset..];
        return new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
    }

    /// <summary>
    /// Reads the string at <paramref name="offset"/> up to the first zero byte, or to the end when there is none.
    /// <paramref name="consumed"/> counts its bytes and the zero byte when one was found.
    /// </summary>
    public static string ReadString(ReadOnlySpan<byte> source, int offset, out int consumed)
    {
        EnsureReadable(source, offset, 0);
        var rest = source[offset..];
        var zero = rest.IndexOf((byte)0);
        if (zero < 0)
        {
            consumed = rest.Length;
            return Encoding.UTF8.GetString(rest);
        }
        consumed = zero + 1;
        return Encoding.UTF8.GetString(rest[..zero]);
    }

    /// <summary>Reads exactly <paramref name="length"/> bytes as ASCII; bytes above 127 become "?".</summary>
    public static string ReadAscii(ReadOnlySpan<byte> source, int offset, int length)
    {
        EnsureReadable(source, offset, length);
        return Encoding.ASCII.GetString(source.Slice(offset, length));
    }

    private static void EnsureReadable(ReadOnlySpan<byte> source, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset > source.Length - count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(offset), offset, $"reading {count} bytes at {offset} passes the end of {source.Length} bytes");
        }
    }
}

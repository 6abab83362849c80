/*
 * Pins down the byte format of the wire codec: exact bytes for written values, strings that end in
 * a zero byte, and range errors for reads that leave the buffer. Writing goes through Bytes, which
 * runs one write on a fresh buffer, and failing reads go through Read, which picks the call by
 * name so one theory can cover them all.
 */
using System.Numerics;
using KartRace.Protocol.Codec;

namespace KartRace.Protocol.Tests.Codec;

public class WireTests
{
    /// <summary>
    /// The low byte comes first: 1000 is 0x3E8 and is written as E8 03 00 00. The identity
    /// quaternion shows the component order, with w = 1 in the last four bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> EncodedValues => new()
    {
        { "vector (1, 2, 3)", Bytes((ref WireWriter w) => w.WriteVector3(new Vector3(1, 2, 3))), "0000803F0000004000004040" },
        { "int -1", Bytes((ref WireWriter w) => w.WriteInt32(-1)), "FFFFFFFF" },
        { "int 1000", Bytes((ref WireWriter w) => w.WriteInt32(1000)), "E8030000" },
        { "float -2.5", Bytes((ref WireWriter w) => w.WriteFloat(-2.5f)), "000020C0" },
        { "empty string", Bytes((ref WireWriter w) => w.WriteString("")), "00" },
        { "abc", Bytes((ref WireWriter w) => w.WriteString("abc")), "61626300" },
        { "quaternion identity", Bytes((ref WireWriter w) => w.WriteQuaternion(Quaternion.Identity)), "0000000000000000000000000000803F" },
    };

    [Theory]
    [MemberData(nameof(EncodedValues))]
    public void Writer_WritesLittleEndianWithoutPadding(string value, byte[] written, string expectedHex)
    {
        Assert.Equal(expectedHex, Convert.ToHexString(written));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("Zoë Ñandú 山田")]
    public void String_RoundTrips_AndTheReadStopsAfterTheTerminator(string text)
    {
        var buffer = new byte[64];
        var writer = new WireWriter(buffer);
        writer.WriteString(text);
        // A marker straight after the string. Reading it back at the consumed offset proves that
        // the count includes the terminator and nothing beyond it: "abc" consumes 4 bytes.
        writer.WriteByte(0x7E);

        Assert.Equal(text, Wire.ReadString(buffer, 0, out int consumed));
        Assert.Equal(Wire.StringSize(text), consumed);
        Assert.Equal(0x7E, Wire.ReadByte(buffer, consumed));
    }

    [Fact]
    public void ReadString_WithoutTerminator_ReadsToEnd()
    {
        // Starts at offset 1, so the leading 0x01 is skipped. Both remaining bytes are text, and
        // consumed is 2 because there is no terminator to count.
        Assert.Equal("ab", Wire.ReadString([0x01, 0x61, 0x62], 1, out int consumed));
        Assert.Equal(2, consumed);
    }

    [Fact]
    public void ReadAscii_ReplacesBytesAbove127()
    {
        Assert.Equal("a?c", Wire.ReadAscii([0x61, 0xC3, 0x63, 0x64], 0, 3));
    }

    /// <summary>
    /// Offsets into a four-byte buffer. An int at 1 would need bytes 1 to 4, and three ASCII bytes
    /// at 2 would need 2 to 4, each one too many; the vectors and the quaternion do not fit even at
    /// 0.
    /// </summary>
    public static TheoryData<string, int> PastTheEnd => new()
    {
        { "byte", 4 },
        { "int", 1 },
        { "float", 1 },
        { "vector2", 0 },
        { "vector3", 0 },
        { "quaternion", 0 },
        { "ascii", 2 },
        { "string", 5 },
        { "negative", -1 },
    };

    [Theory]
    [MemberData(nameof(PastTheEnd))]
    public void Read_PastTheEnd_RaisesOutOfRange(string what, int offset)
    {
        byte[] bytes = [1, 2, 3, 4];
        Assert.Throws<ArgumentOutOfRangeException>(() => Read(what, bytes, offset));
    }

    private static void Read(string what, byte[] bytes, int offset)
    {
        switch (what)
        {
            case "byte": Wire.ReadByte(bytes, offset); break;
            case "int": Wire.ReadInt32(bytes, offset); break;
            case "float": Wire.ReadFloat(bytes, offset); break;
            case "vector2": Wire.ReadVector2(bytes, offset); break;
            case "vector3": Wire.ReadVector3(bytes, offset); break;
            case "quaternion": Wire.ReadQuaternion(bytes, offset); break;
            case "ascii": Wire.ReadAscii(bytes, offset, 3); break;
            case "string": Wire.ReadString(bytes, offset, out _); break;
            default: Wire.ReadByte(bytes, offset); break;
        }
    }

    /// <summary>
    /// Action cannot take a ref parameter. Passing the writer by ref lets Bytes see how far the
    /// lambda has advanced it.
    /// </summary>
    private delegate void Write(ref WireWriter writer);

    private static byte[] Bytes(Write write)
    {
        var buffer = new byte[32];
        var writer = new WireWriter(buffer);
        write(ref writer);
        return writer.Written.ToArray();
    }
}

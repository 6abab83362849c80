/*
 * Checks the reading side of the byte format, both through the ByteParser cursor and through the
 * static decoders that take an offset. The round trip writes values with ByteCreator and reads
 * them back in the same order, which the format needs because it carries no type tags. The
 * remaining tests fix what happens at the end of the data, with undecodable characters and when
 * arrays are joined.
 */
using System.Numerics;
using KartRace.Game.net;

namespace KartRace.Game.Tests.net;

public class ByteParserTests
{
    [Fact]
    public void Parser_ReadsBackWhatTheCreatorWrote()
    {
        var writer = new ByteUtils.ByteCreator(11, 64);
        writer.AddByte(4);
        writer.AddInt32(-123456);
        writer.AddFloat(2.5f);
        writer.AddVector3(new Vector3(1, -2, 3.25f));
        writer.AddQuaternion(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        // The accented and Japanese letters take several bytes each, so this fails if text is cut
        // to one byte per character. The empty string and the byte after it show that the reader
        // steps over each terminator.
        writer.AddString("Zoë Ñandú 山田");
        writer.AddString("");
        writer.AddByte(9);

        // Starting at 1 skips the message code that the writer put in front.
        var reader = new ByteUtils.ByteParser(writer.GetBytes(), 1);

        Assert.Equal(4, reader.GetByte());
        Assert.Equal(-123456, reader.GetInt32());
        Assert.Equal(2.5f, reader.GetFloat());
        Assert.Equal(new Vector3(1, -2, 3.25f), reader.GetVector3());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), reader.GetQuaternion());
        Assert.Equal("Zoë Ñandú 山田", reader.GetString());
        Assert.Equal("", reader.GetString());
        Assert.Equal(9, reader.GetByte());
    }

    [Fact]
    public void StringWithoutTerminator_ReadsToTheEnd()
    {
        var reader = new ByteUtils.ByteParser([0x61, 0x62, 0x63]);

        // The read consumes all three bytes, so the cursor stands at the end and the next read
        // must throw.
        Assert.Equal("abc", reader.GetString());
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.GetByte());
    }

    /// <summary>
    /// The rows read from offset 2 of a five-byte array, which leaves three bytes. Even the
    /// smallest read here, an int or a float, needs four.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>> Decoders => new()
    {
        { "vec3", b => ByteUtils.byteToVec3(b, 2) },
        { "quat", b => ByteUtils.byteToQuat(b, 2) },
        { "vec2", b => ByteUtils.byteToVec2(b, 2) },
        { "float", b => ByteUtils.byteToFloat(b, 2) },
        { "int", b => ByteUtils.byteToInt32(b, 2) },
        { "floats", b => ByteUtils.byteToFloats(b, 2, 3) },
        { "ascii", b => ByteUtils.byteToString(b, 2, 4) },
    };

    [Theory]
    [MemberData(nameof(Decoders))]
    public void Decoder_ReadingPastTheEnd_RaisesOutOfRange(string decoder, Func<byte[], object> decode)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => decode([0, 0, 0, 0, 0]));
    }

    [Fact]
    public void Decoders_ReadAtTheGivenOffset()
    {
        byte[] bytes = [0xFF, 0x00, 0x00, 0x80, 0x3F, 0x00, 0x00, 0x00, 0x40, 0x00, 0x00, 0x40, 0x40, 0x61, 0xE9, 0x00];

        Assert.Equal(new Vector3(1, 2, 3), ByteUtils.byteToVec3(bytes, 1));
        Assert.Equal(new Vector2(1, 2), ByteUtils.byteToVec2(bytes, 1));
        Assert.Equal([1f, 2f, 3f], ByteUtils.byteToFloats(bytes, 1, 3));
        // With a length given, the bytes are read as ASCII and 0xE9 becomes a question mark.
        // Without one, reading stops at the zero byte and the lone 0xE9, an incomplete UTF-8
        // sequence, becomes U+FFFD.
        Assert.Equal("a?", ByteUtils.byteToString(bytes, 13, 2));
        Assert.Equal("a\uFFFD", ByteUtils.byteToString(bytes, 13));
    }

    [Fact]
    public void Concat_JoinsInOrder_AndLeavesTheInputsAlone()
    {
        byte[] x = [1, 2, 3];

        var joined = x.Concat(new byte[] { 4 });

        Assert.Equal([1, 2, 3, 4], joined);
        Assert.Equal(3, x.Length);
    }

    [Theory]
    [InlineData(true, "x")]
    [InlineData(false, "y")]
    public void Concat_WithAMissingArray_NamesIt(bool missingFirst, string name)
    {
        byte[]? present = [1];
        // ParamName tells which argument was rejected: null in first place must report x, null in
        // second place y.
        var error = Assert.Throws<ArgumentNullException>(
            () => missingFirst ? extensions.Concat(null!, present) : extensions.Concat(present, null!));
        Assert.Equal(name, error.ParamName);
    }
}

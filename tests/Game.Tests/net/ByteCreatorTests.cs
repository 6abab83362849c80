/*
 * Checks the exact bytes a ByteCreator produces, because the reading side depends on their layout.
 * A table pairs append calls with the expected hex, and separate tests cover the enum constructor
 * and the snapshots GetBytes returns. Each test builds its own writer, so no state is shared.
 */
using System.Numerics;
using KartRace.Game.net;

namespace KartRace.Game.Tests.net;

public class ByteCreatorTests
{
    /// <summary>
    /// Numbers are little-endian: 1000 is 0x3E8, hence E8030000. Strings end in a zero byte, so an
    /// empty one still takes one byte.
    /// </summary>
    public static TheoryData<string, Action<ByteUtils.ByteCreator>, string> Appended => new()
    {
        { "byte 3", w => w.AddByte(3), "03" },
        { "vector (1, 2, 3)", w => w.AddVector3(new Vector3(1, 2, 3)), "0000803F0000004000004040" },
        { "int -1", w => w.AddInt32(-1), "FFFFFFFF" },
        { "int 1000", w => w.AddInt32(1000), "E8030000" },
        { "float 1", w => w.AddFloat(1f), "0000803F" },
        { "quaternion identity", w => w.AddQuaternion(Quaternion.Identity), "0000000000000000000000000000803F" },
        { "empty string", w => w.AddString(""), "00" },
        { "abc", w => w.AddString("abc"), "61626300" },
    };

    [Theory]
    [MemberData(nameof(Appended))]
    public void Add_AppendsTheWireBytesAfterTheCode(string value, Action<ByteUtils.ByteCreator> add, string expectedHex)
    {
        // The code 16 leads the output as hex 10. The 0 does not cap the length, since the
        // quaternion row appends 16 bytes.
        var writer = new ByteUtils.ByteCreator(16, 0);

        add(writer);

        Assert.Equal("10" + expectedHex, Convert.ToHexString(writer.GetBytes()));
    }

    [Fact]
    public void ReadyForPlayerTwo_FromTheCodeEnum_IsCodeThenId()
    {
        var writer = new ByteUtils.ByteCreator(KartRace.Protocol.Messages.msgCode.ready);
        writer.AddByte(2);

        Assert.Equal([7, 2], writer.GetBytes());
    }

    [Fact]
    public void GetBytes_IsACopy_AndTheWriterStaysUsable()
    {
        var writer = new ByteUtils.ByteCreator(7, 8);
        var first = writer.GetBytes();

        writer.AddByte(2);

        Assert.Equal([7], first);
        Assert.Equal([7, 2], writer.GetBytes());
    }
}

/*
 * Checks that a thrown item survives the trip through a frame and the framer unchanged, and that a
 * payload with impossible values is refused as a whole.
 */
using System.Numerics;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Tests.Messages;

public class ThrownItemTests
{
    public static TheoryData<byte, byte, float, float, float, float> Items() => new()
    {
        { 1, 0, 0f, 0f, 0f, 0f },
        { 6, 2, -1234.5f, 8.25f, 99999f, -3.1f },
        { 3, 1, 100000f, -100000f, 0.001f, 3.14159f },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Item_ComesBackAsWritten_ThroughTheFramer(byte thrower, byte kind, float x, float y, float z, float heading)
    {
        var sent = new ThrownItem(thrower, kind, new Vector3(x, y, z), heading);
        var framer = new StreamFramer(FrameLayoutTable.Messages);
        var frame = sent.Write(new byte[64]);
        frame.CopyTo(framer.GetWriteBuffer().Span);
        // The bytes were copied straight into the framer's own buffer, so Advance must follow to
        // tell it how many are new; TryRead comes after that.
        framer.Advance(frame.Length);

        Assert.True(framer.TryRead(out var cut));
        Assert.Equal((byte)msgCode.item, cut[0]);
        Assert.Equal(2 + ThrownItem.PayloadLength, cut.Length);
        // Strips the code in front and the checksum behind, as TryRead expects the bare payload.
        Assert.True(ThrownItem.TryRead(cut[1..^1], out var read));
        Assert.Equal(sent, read);
    }

    /// <summary>
    /// Each payload is id, kind, x, y, z and heading, 18 bytes in all, with one thing wrong. Ids 0
    /// and 7 lie just outside the accepted 1 to 6, and kind 3 is just above the highest valid kind,
    /// 2.
    /// </summary>
    public static TheoryData<string, string> Garbage() => new()
    {
        { "empty", "" },
        { "one byte short", "0100" + "00000000" + "00000000" + "00000000" + "000000" },
        { "player 0", "0000" + "00000000" + "00000000" + "00000000" + "00000000" },
        { "player 7", "0700" + "00000000" + "00000000" + "00000000" + "00000000" },
        { "kind 3", "0103" + "00000000" + "00000000" + "00000000" + "00000000" },
        { "NaN x", "0100" + "0000C07F" + "00000000" + "00000000" + "00000000" },
        { "infinite y", "0100" + "00000000" + "0000807F" + "00000000" + "00000000" },
        { "z past the track bound", "0100" + "00000000" + "00000000" + "50C34348" + "00000000" },
        { "NaN heading", "0100" + "00000000" + "00000000" + "00000000" + "0000C0FF" },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void PayloadThatIsNoItem_IsRefused(string what, string hex)
    {
        Assert.False(ThrownItem.TryRead(Convert.FromHexString(hex), out var item), what);
        // A refused payload must leave no half-read values behind in the out parameter.
        Assert.Equal(default, item);
    }
}

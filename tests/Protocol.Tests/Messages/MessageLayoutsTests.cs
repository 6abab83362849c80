/*
 * Checks the table that tells how long each message's payload is, counted without the code and
 * checksum bytes. Fixed layouts have one known length; layouts with a string must be measured from
 * the bytes received so far.
 */
using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Tests.Messages;

public class MessageLayoutsTests
{
    [Theory]
    [InlineData(msgCode.connected, 2)]
    [InlineData(msgCode.ready, 1)]
    [InlineData(msgCode.nitro, 1)]
    [InlineData(msgCode.item, 18)]
    [InlineData(msgCode.input, 58)]
    [InlineData(msgCode.move, 33)]
    [InlineData(msgCode.sync, 4)]
    [InlineData(msgCode.disconnected, 1)]
    [InlineData(msgCode.start, 0)]
    [InlineData(msgCode.finalizeGame, 0)]
    [InlineData(msgCode.null_, 0)]
    [InlineData(msgCode.ping, 0)]
    [InlineData(msgCode.name, 0)]
    public void FixedLayout_HasItsPayloadSize(msgCode code, int payloadBytes)
    {
        Assert.Equal(payloadBytes, MessageLayouts.Get(code).FixedPayloadLength);
    }

    /// <summary>
    /// For playerInfo, four single bytes, "A" and its terminator make 6, and the trailing FF is
    /// ignored. -1 means the terminator has not arrived yet, so the length is still unknown.
    /// </summary>
    [Theory]
    [InlineData(msgCode.finish, "0241626300", 5)]
    [InlineData(msgCode.chat, "6869006A6A", 3)]
    [InlineData(msgCode.playerInfo, "020103014100FF", 6)]
    [InlineData(msgCode.playerInfo, "0201030141", -1)]
    [InlineData(msgCode.finish, "02", -1)]
    public void StringLayout_MeasuresUpToTheTerminator(msgCode code, string payloadHex, int expected)
    {
        Assert.Equal(expected, MessageLayouts.Get(code).MeasurePayload(Convert.FromHexString(payloadHex), 1022));
    }

    [Fact]
    public void StringLayout_RunningPastTheBound_IsTooLong()
    {
        var payload = new byte[40];
        Array.Fill(payload, (byte)'a');

        // Differs from -1 on purpose: no terminator within the bound of 20 means that waiting for
        // more bytes cannot help.
        Assert.Equal(int.MaxValue, MessageLayouts.Get(msgCode.chat).MeasurePayload(payload, 20));
    }

    [Theory]
    [InlineData(msgCode.ready, true)]
    [InlineData(msgCode.input, true)]
    [InlineData(msgCode.finish, true)]
    [InlineData(msgCode.playerInfo, true)]
    [InlineData(msgCode.item, true)]
    [InlineData(msgCode.start, false)]
    [InlineData(msgCode.sync, false)]
    [InlineData(msgCode.chat, false)]
    public void CarriesPlayerId_WhenTheFirstFieldIsTheId(msgCode code, bool expected)
    {
        Assert.Equal(expected, MessageLayouts.Get(code).CarriesPlayerId);
    }

    /// <summary>
    /// 19 and 20 sit on either side of the upper edge of the codes. 0xA5 is the first byte of the
    /// default opening message, which must not be mistaken for a message.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(0xA5, false)]
    [InlineData(255, false)]
    [InlineData(9, true)]
    [InlineData(19, true)]
    public void OnlyTheNamedCodes_AreMessageCodes(byte value, bool expected)
    {
        Assert.Equal(expected, MessageLayouts.IsMessageCode(value));
    }
}

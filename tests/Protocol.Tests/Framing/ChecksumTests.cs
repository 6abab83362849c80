/*
 * Checks the checksum byte that ends a frame, for ordinary messages and for the opening message.
 * In both expected frames the bytes add up to 0 modulo 256: 07 + 02 + F7 is 0x100, and so is A5 +
 * 01 + 5A.
 */
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Tests.Framing;

public class ChecksumTests
{
    [Fact]
    public void ReadyFrameForPlayerTwo_Is07_02_F7()
    {
        var frame = new FrameBuilder(new byte[8], msgCode.ready).Byte(2).Complete();

        Assert.Equal("0702F7", Convert.ToHexString(frame));
        Assert.True(Checksum.IsValid(frame));
    }

    [Fact]
    public void ChangingAnyOneByte_FailsTheChecksum()
    {
        byte[] frame = [0x07, 0x02, 0xF7];
        for (var index = 0; index < frame.Length; index++)
        {
            // Adding 1 to 255 reaches every other value of the byte and shifts the sum by a
            // non-zero amount modulo 256, so no single-byte change can go unnoticed.
            for (var delta = 1; delta < 256; delta++)
            {
                var changed = (byte[])frame.Clone();
                changed[index] = (byte)(changed[index] + delta);
                Assert.False(Checksum.IsValid(changed), $"byte {index} + {delta}");
            }
        }
    }

    [Fact]
    public void DefaultOpeningMessage_IsFramedLikeAnyMessage()
    {
        Assert.Equal("A5015A", Convert.ToHexString(OpeningMessage.Default.ToFrame()));
    }

    [Fact]
    public void OpeningMagic_ThatIsAMessageCode_IsRejected()
    {
        Assert.Throws<ArgumentException>(() => new OpeningMessage((byte)msgCode.input, 1).Validate());
    }
}

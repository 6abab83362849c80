using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Framing;

/// <summary>
/// The first frame a client sends on a new connection: a magic byte that is no message code,
/// then the protocol version; framed like any message, so a checksum byte follows.
/// </summary>
public readonly record struct OpeningMessage(byte Magic, byte Version)
{
    /// <summary>The values client and server ship with.</summary>
    public static readonly OpeningMessage Default = new(0xA5, 0x01);

    /// <summary>Bytes of the framed opening message.</summary>
    public const int FrameLength = 3;

    /// <summary>The layout the framer uses to cut the opening message.</summary>
    public MessageLayout Layout => new(Magic, new PayloadField("version", FieldKind.Byte));

    /// <summary>Writes the framed opening message (magic, version, checksum).</summary>
    public void WriteFrame(Span<byte> destination)
    {
        destination[0] = Magic;
        destination[1] = Version;
        destination[2] = Checksum.Compute(destination[..2]);
    }

    /// <summary>The framed opening message as a new array.</summary>
    public byte[] ToFrame()
    {
        var frame = new byte[FrameLength];
        WriteFrame(frame);
        return frame;
    }

    /// <summary>True when <paramref name="frame"/> is exactly this opening message, framed.</summary>
    public bool Matches(ReadOnlySpan<byte> frame) =>
        frame.Length == FrameLength && frame[0] == Magic && frame[1] == Version && Checksum.IsValid(frame);

    /// <summary>Throws when the magic byte collides with a message code, which would make frames ambiguous.</summary>
    public void Validate()
    {
        if (MessageLayouts.IsMessageCode(Magic))
        {
            throw new ArgumentException($"opening magic byte {Magic} is a message code");
        }
    }
}

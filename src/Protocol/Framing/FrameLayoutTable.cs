using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Framing;

/// <summary>Which leading bytes start a frame, and how long that frame's payload is.</summary>
public sealed class FrameLayoutTable
{
    private readonly MessageLayout?[] _byCode = new MessageLayout?[256];

    private FrameLayoutTable(IReadOnlyList<MessageLayout> layouts)
    {
        for (var i = 0; i < layouts.Count; i++)
        {
            _byCode[layouts[i].Code] = layouts[i];
        }
    }

    /// <summary>Every message code; what a client receives from the server.</summary>
    public static FrameLayoutTable Messages { get; } = new(MessageLayouts.All);

    /// <summary>Every message code plus the opening message; what the server receives from a client.</summary>
    public static FrameLayoutTable WithOpening(OpeningMessage opening)
    {
        opening.Validate();
        var layouts = new List<MessageLayout>(MessageLayouts.All) { opening.Layout };
        return new FrameLayoutTable(layouts);
    }

    /// <summary>The layout of frames that start with <paramref name="code"/>, or null when none do.</summary>
    public MessageLayout? Get(byte code) => _byCode[code];
}

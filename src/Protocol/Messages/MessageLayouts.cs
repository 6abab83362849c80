/*
 * Declares the field order of each message's payload and indexes the layouts by code byte. Frames
 * have no length field, so StreamFramer, through FrameLayoutTable, cuts them by these layouts; an
 * entry that differs from what senders write makes it miscut or drop that message. The list is
 * built first, then the index from it, during static initialization.
 */
namespace KartRace.Protocol.Messages;

/// <summary>The payload layout of every message code.</summary>
public static class MessageLayouts
{
    /// <summary>
    /// CarriesPlayerId in MessageLayout tests for exactly this name and kind, so changing either
    /// clears that flag. Keep it above All, which copies it while initializing.
    /// </summary>
    private static readonly PayloadField Id = new("id", FieldKind.Byte);

    /// <summary>Every message code with its layout; codes that carry nothing have an empty payload.</summary>
    public static readonly IReadOnlyList<MessageLayout> All =
    [
        Empty(msgCode.null_),
        Empty(msgCode.ping),
        Empty(msgCode.close),
        Empty(msgCode.waiting),
        Of(msgCode.connected, Id, new("level", FieldKind.Byte)),
        Empty(msgCode.player1),
        Empty(msgCode.player2),
        Of(msgCode.ready, Id),
        Of(msgCode.nitro, Id),
        Of(msgCode.item,
            Id,
            new("kind", FieldKind.Byte),
            new("position", FieldKind.Vector3),
            new("heading", FieldKind.Float)),
        Empty(msgCode.name),
        Of(msgCode.input,
            Id,
            new("keys", FieldKind.Byte),
            new("position", FieldKind.Vector3),
            new("rotation", FieldKind.Quaternion),
            new("velocity", FieldKind.Vector3),
            new("turn", FieldKind.Vector3),
            new("time", FieldKind.Float)),
        Of(msgCode.finish, Id, new("name", FieldKind.String)),
        Of(msgCode.chat, new PayloadField("text", FieldKind.String)),
        Of(msgCode.move,
            Id,
            new("position", FieldKind.Vector3),
            new("rotation", FieldKind.Quaternion),
            new("point", FieldKind.Int32)),
        Of(msgCode.sync, new PayloadField("clock", FieldKind.Int32)),
        Of(msgCode.playerInfo,
            Id,
            new("skin", FieldKind.Byte),
            new("colour", FieldKind.Byte),
            new("ready", FieldKind.Byte),
            new("name", FieldKind.String)),
        Of(msgCode.disconnected, Id),
        Empty(msgCode.start),
        Empty(msgCode.finalizeGame),
    ];

    /// <summary>
    /// Must stay below All: static initializers run in textual order, and BuildIndex would
    /// otherwise read a null list.
    /// </summary>
    private static readonly MessageLayout?[] ByCode = BuildIndex();

    /// <summary>The layout of <paramref name="code"/>.</summary>
    public static MessageLayout Get(msgCode code) =>
        ByCode[(byte)code] ?? throw new ArgumentOutOfRangeException(nameof(code), code, "not a message code");

    /// <summary>True when <paramref name="value"/> is a message code.</summary>
    public static bool IsMessageCode(byte value) => ByCode[value] is not null;

    /// <summary>
    /// With no fields the payload length is 0, so the frame is 2 bytes: code and checksum.
    /// </summary>
    private static MessageLayout Empty(msgCode code) => new((byte)code);

    /// <summary>
    /// Argument order is wire order; item, for example, measures 1 + 1 + 12 + 4 = 18 bytes,
    /// matching ThrownItem.PayloadLength.
    /// </summary>
    private static MessageLayout Of(msgCode code, params PayloadField[] fields) => new((byte)code, fields);

    private static MessageLayout?[] BuildIndex()
    {
        // One slot per byte value keeps any byte lookup in range; unlisted values such as 0xA5
        // stay null.
        var index = new MessageLayout?[256];
        for (var i = 0; i < All.Count; i++)
        {
            // If a code were listed twice, the later layout would silently win.
            index[All[i].Code] = All[i];
        }
        return index;
    }
}

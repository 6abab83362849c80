using System.Numerics;
using KartRace.Protocol.Codec;
using KartRace.Protocol.Framing;

namespace KartRace.Protocol.Messages;

/// <summary>
/// The payload of an <c>item</c> message: a player laid an item of a kind on the track. Every receiver lays its
/// own copy; only the kart that runs into it, on its own player's machine, is affected.
/// </summary>
public readonly record struct ThrownItem(byte Thrower, byte Kind, Vector3 Position, float Heading)
{
    /// <summary>Kinds 0 to 2: the stone, the bomb and the oil.</summary>
    public const int Kinds = 3;

    /// <summary>No track reaches further from the origin than this on any axis.</summary>
    public const float PositionBound = 100_000f;

    /// <summary>Payload bytes: id, kind, position, heading.</summary>
    public const int PayloadLength = 18;

    /// <summary>The frame (without its checksum byte) in <paramref name="buffer"/>.</summary>
    public ReadOnlySpan<byte> Write(Span<byte> buffer) =>
        new FrameBuilder(buffer, msgCode.item).Byte(Thrower).Byte(Kind).Vector3(Position).Float(Heading).Complete();

    /// <summary>
    /// Reads a payload and checks every field: a player id 1 to 6, a known kind, a finite position within the
    /// track bound and a finite heading. Anything else is no item.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> payload, out ThrownItem item)
    {
        item = default;
        if (payload.Length < PayloadLength) return false;
        byte thrower = payload[0], kind = payload[1];
        if (thrower is < 1 or > 6 || kind >= Kinds) return false;
        var position = Wire.ReadVector3(payload, 2);
        float heading = Wire.ReadFloat(payload, 14);
        if (!InBounds(position.X) || !InBounds(position.Y) || !InBounds(position.Z) || !float.IsFinite(heading)) return false;
        item = new ThrownItem(thrower, kind, position, heading);
        return true;
    }

    private static bool InBounds(float v) => float.IsFinite(v) && MathF.Abs(v) <= PositionBound;

    /// <summary>The heading of a forward vector: radians about the up axis, 0 along +z.</summary>
    public static float HeadingOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    /// <summary>The flat rotation of a heading.</summary>
    public static Quaternion RotationOf(float heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
}

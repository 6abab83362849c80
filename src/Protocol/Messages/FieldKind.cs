namespace KartRace.Protocol.Messages;

/// <summary>How one payload field is laid out on the wire.</summary>
public enum FieldKind : byte
{
    Byte,
    Int32,
    Float,
    Vector3,
    Quaternion,
    /// <summary>UTF-8 bytes and one zero byte; no length field.</summary>
    String,
}

/// <summary>Sizes of the field kinds.</summary>
public static class FieldKindExtensions
{
    /// <summary>Bytes taken by a fixed-size kind; -1 for <see cref="FieldKind.String"/>.</summary>
    public static int FixedSize(this FieldKind kind) => kind switch
    {
        FieldKind.Byte => 1,
        FieldKind.Int32 => 4,
        FieldKind.Float => 4,
        FieldKind.Vector3 => 12,
        FieldKind.Quaternion => 16,
        _ => -1,
    };
}

/// <summary>One named field of a payload.</summary>
public readonly record struct PayloadField(string Name, FieldKind Kind);

namespace KartRace.Protocol.Messages;

/// <summary>The payload fields of one message code, in wire order.</summary>
public sealed class MessageLayout
{
    private readonly PayloadField[] _fields;

    /// <summary>Creates the layout of <paramref name="code"/> (any byte value, so the opening message fits too).</summary>
    public MessageLayout(byte code, params PayloadField[] fields)
    {
        Code = code;
        _fields = fields;
        var fixedLength = 0;
        var hasString = false;
        for (var i = 0; i < fields.Length; i++)
        {
            var size = fields[i].Kind.FixedSize();
            if (size < 0)
            {
                hasString = true;
                fixedLength += 1; // the terminator is the least a string takes
            }
            else
            {
                fixedLength += size;
            }
        }
        MinPayloadLength = fixedLength;
        FixedPayloadLength = hasString ? -1 : fixedLength;
        CarriesPlayerId = fields.Length > 0 && fields[0].Name == "id" && fields[0].Kind == FieldKind.Byte;
    }

    /// <summary>The message code byte.</summary>
    public byte Code { get; }

    /// <summary>The fields in wire order.</summary>
    public ReadOnlySpan<PayloadField> Fields => _fields;

    /// <summary>Payload bytes when no field is a string; -1 otherwise.</summary>
    public int FixedPayloadLength { get; }

    /// <summary>The fewest payload bytes a valid message of this code has.</summary>
    public int MinPayloadLength { get; }

    /// <summary>True when the first field is the sender's player id.</summary>
    public bool CarriesPlayerId { get; }

    /// <summary>
    /// Payload length of the message whose payload starts <paramref name="payload"/>:
    /// the length, or -1 when more bytes are needed to know it.
    /// </summary>
    /// <param name="maxPayloadLength">a string that runs past this bound makes the result <see cref="int.MaxValue"/>.</param>
    public int MeasurePayload(ReadOnlySpan<byte> payload, int maxPayloadLength)
    {
        if (FixedPayloadLength >= 0)
        {
            return FixedPayloadLength;
        }
        var length = 0;
        for (var i = 0; i < _fields.Length; i++)
        {
            var size = _fields[i].Kind.FixedSize();
            if (size >= 0)
            {
                length += size;
                continue;
            }
            if (length >= maxPayloadLength)
            {
                return int.MaxValue;
            }
            if (length >= payload.Length)
            {
                return -1;
            }
            var end = Math.Min(payload.Length, maxPayloadLength);
            var zero = payload[length..end].IndexOf((byte)0);
            if (zero < 0)
            {
                return end == maxPayloadLength ? int.MaxValue : -1;
            }
            length += zero + 1;
        }
        return length;
    }
}

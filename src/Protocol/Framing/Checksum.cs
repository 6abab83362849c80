namespace KartRace.Protocol.Framing;

/// <summary>The trailing frame byte that makes all bytes of a frame add up to 0 modulo 256.</summary>
public static class Checksum
{
    /// <summary>(0 - the sum of <paramref name="data"/>) mod 256.</summary>
    public static byte Compute(ReadOnlySpan<byte> data)
    {
        var sum = 0;
        for (var i = 0; i < data.Length; i++)
        {
            sum += data[i];
        }
        return (byte)-sum;
    }

    /// <summary>True when <paramref name="frame"/> (code, payload, checksum) adds up to 0 modulo 256.</summary>
    public static bool IsValid(ReadOnlySpan<byte> frame) => frame.Length > 0 && Compute(frame) == 0;
}

namespace KartRace.Engine.Rendering;

/// <summary>
/// Turns downloaded picture bytes (PNG or JPEG) into a texture. The window backend supplies the decoder; without
/// one (headless) nothing decodes. Bad bytes, or a picture over 4096 pixels a side, give null.
/// </summary>
public static class ImageDecoding
{
    public const int MaxSide = 4096;

    public static Func<byte[], Texture2D?>? Decoder { get; set; }

    public static Texture2D? Decode(byte[] bytes)
    {
        var decoder = Decoder;
        if (decoder is null || bytes.Length == 0) return null;
        try
        {
            var texture = decoder(bytes);
            return texture is { width: <= MaxSide, height: <= MaxSide } ? texture : null;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or OverflowException)
        {
            Diagnostics.Log.Warning("A picture could not be decoded: " + ex.Message);
            return null;
        }
    }

    /// <summary>".png" or ".jpg" by the file's first bytes; null for anything else.</summary>
    public static string? FileType(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])) return ".png";
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return ".jpg";
        return null;
    }
}

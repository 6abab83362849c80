/*
 * Turns encoded image bytes into an engine texture, returning null for an unrecognised type, a
 * failed decode or a side above the size limit.
 */
using Raylib_cs;
using ETexture = KartRace.Engine.Rendering.Texture2D;

namespace KartRace.Desktop.Rendering;

/// <summary>Decodes PNG and JPEG bytes on the CPU with the window library's loader (no GPU involved).</summary>
internal static class RaylibImageDecoder
{
    public static unsafe ETexture? Decode(byte[] bytes)
    {
        string? type = Engine.Rendering.ImageDecoding.FileType(bytes);
        if (type is null) return null;
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            if (image.Width > Engine.Rendering.ImageDecoding.MaxSide || image.Height > Engine.Rendering.ImageDecoding.MaxSide) return null;
            // The copy below takes four bytes per pixel, so other layouts, such as three-byte RGB,
            // must be converted first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new ETexture(image.Width, image.Height, "promotion");
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(texture.Pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            // The decoded pixels are native memory, so they are released on success, on rejection
            // and on an exception.
            Raylib.UnloadImage(image);
        }
    }
}

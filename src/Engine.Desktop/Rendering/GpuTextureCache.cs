using KartRace.Desktop.Diagnostics;
using Raylib_cs;
using ETexture = KartRace.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace KartRace.Desktop.Rendering;

/// <summary>GPU copies of engine textures, re-uploaded when a texture's version moves, freed when unused for a while.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry : GpuCacheEntry
    {
        public RlTexture Texture;
    }

    private readonly FrameStampedCache<ETexture, Entry> _entries = new(Free);

    /// <summary>raylib's 1x1 white texture: what an untextured draw samples.</summary>
    public RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RlTexture Get(ETexture? texture)
    {
        if (texture is null) return White;
        var e = _entries.Use(texture);
        if (e.Version == texture.Version) return e.Texture;
        fixed (byte* px = texture.Pixels)
        {
            if (e.Texture.Id != 0 && e.Texture.Width == texture.width && e.Texture.Height == texture.height)
            {
                Raylib.UpdateTexture(e.Texture, px);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                var image = new Image { Data = px, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.filterSmooth)
        {
            // Mipmaps keep ground textures from shimmering in the distance.
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
        }
        e.Version = texture.Version;
        UploadCount.Value++;
        return e.Texture;
    }

    /// <summary>Once a frame: every few seconds frees textures that were not drawn lately.</summary>
    public void EndFrame() => _entries.EndFrame();

    private static void Free(Entry e)
    {
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose() => _entries.Clear();
}

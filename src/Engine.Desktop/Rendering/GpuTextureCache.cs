using Raylib_cs;
using ETexture = KartRace.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace KartRace.Desktop.Rendering;

/// <summary>GPU copies of engine textures, re-uploaded when a texture's version moves, freed when unused for a while.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version = int.MinValue;
        public int LastUsedFrame;
    }

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> _stale = new();
    private int _frame;

    /// <summary>raylib's 1x1 white texture: what an untextured draw samples.</summary>
    public RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RlTexture Get(ETexture? texture)
    {
        if (texture is null) return White;
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _entries.Add(texture, e);
        }
        e.LastUsedFrame = _frame;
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
        return e.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames) _stale.Add(pair.Key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            Raylib.UnloadTexture(_entries[_stale[i]].Texture);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
    }
}

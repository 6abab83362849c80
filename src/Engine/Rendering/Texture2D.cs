namespace KartRace.Engine.Rendering;

/// <summary>
/// An RGBA8 image held in memory, readable exactly without a GPU (level images, generated art).
/// The renderer uploads it and re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;
    private Action<Texture2D>? _paint;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        this.width = width;
        this.height = height;
        this.name = name;
    }

    /// <summary>
    /// A texture whose pixels are made by <paramref name="paint"/> the first time anything reads or writes them:
    /// generated art that a run may never show (a podium portrait per skin) costs neither the time nor the memory.
    /// </summary>
    public Texture2D(int width, int height, string name, Action<Texture2D> paint)
        : this(width, height, name) => _paint = paint;

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    /// <summary>Smooth (bilinear) or nearest sampling.</summary>
    public bool filterSmooth { get; set; } = true;

    /// <summary>Bumped by every write; the renderer compares it to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Rows from the top, 4 bytes per pixel (r, g, b, a).</summary>
    public Span<byte> Pixels => Made();

    /// <summary>Whether the pixels exist yet (a painted-on-demand texture makes them at the first read).</summary>
    public bool PixelsMade => _pixels is not null;

    public Maths.Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        var pixels = Made();
        return Maths.Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Maths.Color c)
    {
        int i = Index(x, y);
        var pixels = Made();
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void Apply() => Version++;

    private byte[] Made()
    {
        if (_pixels is not null) return _pixels;
        _pixels = new byte[width * height * 4];
        // Taken before the call: the painter reads and writes through this texture.
        var paint = _paint;
        _paint = null;
        paint?.Invoke(this);
        return _pixels;
    }

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return (y * width + x) * 4;
    }
}

/// <summary>A rectangle of a texture drawn as a UI image.</summary>
public sealed class Sprite(Texture2D texture, RectF rect, string name = "sprite")
{
    public Texture2D texture { get; } = texture;

    /// <summary>Area of the texture in pixels, from its top-left corner.</summary>
    public RectF rect { get; } = rect;

    public string name { get; } = name;

    public static Sprite Whole(Texture2D texture) => new(texture, new RectF(0, 0, texture.width, texture.height), texture.name);
}

using KartRace.Engine.Maths;

namespace KartRace.Game.World;

/// <summary>
/// A level image read exactly: no filtering and no colour-space decode (a channel byte b reads as b / 255), and
/// reads that repeat past every edge, negative columns included.
/// </summary>
public sealed class LevelImage
{
    private readonly Color[] _pixels;

    public int width { get; }
    public int height { get; }

    /// <param name="pixels">Row 0 first, each row left to right.</param>
    public LevelImage(int width, int height, Color[] pixels)
    {
        if (width < 1 || height < 1 || pixels.Length != width * height) throw new ArgumentException("pixels must hold width x height colours");
        this.width = width;
        this.height = height;
        _pixels = pixels;
    }

    /// <summary>From 8-bit RGBA rows, row 0 first.</summary>
    public static LevelImage FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var pixels = new Color[width * height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = Color.FromBytes(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return new LevelImage(width, height, pixels);
    }

    public Color GetPixel(long x, long y)
    {
        long col = ((x % width) + width) % width, row = ((y % height) + height) % height;
        return _pixels[row * width + col];
    }
}

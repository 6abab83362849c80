using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>Textures generated in code, so the game ships no image files for its surfaces.</summary>
public static class ProceduralTextures
{
    /// <summary>Squares of <paramref name="cell"/> pixels alternating between two colours, starting with <paramref name="a"/> at the top-left.</summary>
    public static Texture2D Checker(int width, int height, int cell, Color a, Color b, string name = "checker")
    {
        if (cell <= 0) throw new ArgumentOutOfRangeException(nameof(cell), "Cell size must be positive.");
        var tex = new Texture2D(width, height, name) { filterSmooth = false };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) tex.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Smooth value noise between two colours: <paramref name="scale"/> pixels per lattice cell, a few octaves,
    /// the same picture for the same seed. Tiles seamlessly when the size is a multiple of the scale.
    /// </summary>
    public static Texture2D Noise(int width, int height, int scale, int seed, Color a, Color b, int octaves = 3, string name = "noise")
    {
        if (scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale), "Scale must be positive.");
        var tex = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float sum = 0f, amp = 1f, norm = 0f;
                int s = scale;
                for (int o = 0; o < octaves && s >= 1; o++)
                {
                    sum += amp * ValueNoise(x, y, s, width, height, seed + o * 1013);
                    norm += amp;
                    amp *= 0.5f;
                    s /= 2;
                }
                tex.SetPixel(x, y, Color.Lerp(a, b, sum / norm));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A linear blend from <paramref name="from"/> to <paramref name="to"/>: top to bottom when vertical, else left to right.</summary>
    public static Texture2D Gradient(int width, int height, Color from, Color to, bool vertical = true, string name = "gradient")
    {
        var tex = new Texture2D(width, height, name);
        int span = Math.Max(1, (vertical ? height : width) - 1);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) tex.SetPixel(x, y, Color.Lerp(from, to, (float)(vertical ? y : x) / span));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A white texture (the "no texture" of a material).</summary>
    public static Texture2D White(int size = 4) => Gradient(size, size, Color.white, Color.white, name: "white");

    private static float ValueNoise(int x, int y, int scale, int width, int height, int seed)
    {
        int cellsX = Math.Max(1, (width + scale - 1) / scale), cellsY = Math.Max(1, (height + scale - 1) / scale);
        int cx = x / scale, cy = y / scale;
        float fx = (x % scale) / (float)scale, fy = (y % scale) / (float)scale;
        float v00 = Hash(cx % cellsX, cy % cellsY, seed), v10 = Hash((cx + 1) % cellsX, cy % cellsY, seed);
        float v01 = Hash(cx % cellsX, (cy + 1) % cellsY, seed), v11 = Hash((cx + 1) % cellsX, (cy + 1) % cellsY, seed);
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        return Mathf.Lerp(Mathf.Lerp(v00, v10, sx), Mathf.Lerp(v01, v11, sx), sy);
    }

    /// <summary>A fixed integer hash to [0, 1]: the same on every machine and run.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}

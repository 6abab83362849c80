using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content;

/// <summary>
/// Generated head-and-helmet portraits, one per rider skin, for the podium. Each skin gets its own helmet and
/// backdrop colours, so the three riders on the podium are told apart at a glance.
/// </summary>
public static class RiderPortraits
{
    /// <summary>Rider skins 0 to 21: skin 21 is always owned, so the list must reach it.</summary>
    public const int Count = 22;

    /// <summary>Pixel size of a portrait; the podium shows them at 0.35 of it.</summary>
    public const int Size = 400;

    private static List<Sprite>? _all;

    /// <summary>The portraits, each painted when first drawn (all of them are 14 MB of pixels; a podium shows three).</summary>
    public static IReadOnlyList<Sprite> All => _all ??= Build();

    private static List<Sprite> Build()
    {
        var list = new List<Sprite>(Count);
        for (int skin = 0; skin < Count; skin++)
        {
            int painted = skin;
            list.Add(Sprite.Whole(new Texture2D(Size, Size, "rider portrait " + skin, texture => Paint(texture, painted))));
        }
        return list;
    }

    /// <summary>
    /// Paints every portrait now. A window shows them during the race (the standings) and at its finish (the
    /// podium): painted in a race frame, six of them would stall it for tens of milliseconds, so a window paints them
    /// while the level loads; headless runs never draw them and never pay.
    /// </summary>
    public static void PaintAll()
    {
        var all = All;
        for (int i = 0; i < all.Count; i++) _ = all[i].texture.Pixels;
    }

    /// <summary>Hue of a skin's helmet: golden-angle steps keep neighbouring skins far apart.</summary>
    public static float Hue(int skin) => skin * 0.381966f % 1f;

    private static void Paint(Texture2D texture, int skin)
    {
        var helmet = FromHsv(Hue(skin), 0.75f, 0.95f);
        var backdrop = FromHsv((Hue(skin) + 0.5f) % 1f, 0.35f, 0.45f);
        var face = Color.Lerp(new Color(0.96f, 0.8f, 0.66f), new Color(0.55f, 0.36f, 0.24f), skin % 5 / 4f);
        var visor = new Color(0.08f, 0.1f, 0.16f);
        var pixels = texture.Pixels;
        float c = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                var colour = PixelAt(dx, dy, helmet, backdrop, face, visor);
                var (r, g, b, a) = colour.ToBytes();
                int i = (y * Size + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        }
        texture.Apply();
    }

    /// <summary>One pixel, in units of the half size with y down: a round backdrop, a face under a helmet with a visor band.</summary>
    private static Color PixelAt(float dx, float dy, Color helmet, Color backdrop, Color face, Color visor)
    {
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.98f) return Color.clear;
        if (r > 0.92f) return Color.white;
        float hx = dx, hy = dy + 0.08f;
        float head = MathF.Sqrt(hx * hx / 0.36f + hy * hy / 0.42f);
        if (head <= 1f)
        {
            if (hy < -0.12f) return Color.Lerp(helmet, Color.white, MathF.Max(0f, -hy - 0.45f));
            if (hy < 0.06f) return visor;
            return face;
        }
        if (dy > 0.55f && MathF.Abs(dx) < 0.7f) return Color.Lerp(helmet, Color.black, 0.3f);
        return Color.Lerp(backdrop, Color.white, (1f - r) * 0.25f);
    }

    internal static Color FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}

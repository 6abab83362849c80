using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>Plain white shapes drawn in code (tinted by an image's colour), so the default widgets need no art files.</summary>
public static class UISprites
{
    private static Sprite? _circle;
    private static Sprite? _ring;

    /// <summary>A filled disc with a soft edge.</summary>
    public static Sprite circle => _circle ??= MakeDisc(64, 0f, "ui-circle");

    /// <summary>A ring a sixth of its radius thick.</summary>
    public static Sprite ring => _ring ??= MakeDisc(64, 0.66f, "ui-ring");

    private static Sprite MakeDisc(int size, float innerFraction, string name)
    {
        var tex = new Texture2D(size, size, name);
        float r = size / 2f;
        float inner = r * innerFraction;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(r - d);
                if (innerFraction > 0f) a *= Mathf.Clamp01(d - inner);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return Sprite.Whole(tex);
    }
}

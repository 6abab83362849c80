using System.Numerics;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>
/// One element's rectangle and how its units map to the screen: min and size in the element's frame (canvas units,
/// y up) and an axis-aligned map frame -> y-up screen pixels (pixel = Scale * point + Offset). Children share
/// their parent's frame; a child's own scale about its pivot composes into the map it hands down.
/// </summary>
internal readonly struct UILayout
{
    public readonly Vector2 Min;
    public readonly Vector2 Size;
    public readonly Vector2 Scale;
    public readonly Vector2 Offset;

    public UILayout(Vector2 min, Vector2 size, Vector2 scale, Vector2 offset)
    {
        Min = min;
        Size = size;
        Scale = scale;
        Offset = offset;
    }

    public static UILayout Screen(int width, int height) => new(Vector2.Zero, new Vector2(width, height), Vector2.One, Vector2.Zero);

    public static UILayout ForRoot(Canvas canvas, int width, int height)
    {
        float factor = canvas.ScaleFactorFor(width, height);
        return new UILayout(Vector2.Zero, new Vector2(width / factor, height / factor), new Vector2(factor, factor), Vector2.Zero);
    }

    /// <summary>The layout of a child element inside this one.</summary>
    public UILayout Child(RectTransform rt)
    {
        Vector2 anchorLow = Min + rt.anchorMin * Size;
        Vector2 anchorHigh = Min + rt.anchorMax * Size;
        Vector2 size = anchorHigh - anchorLow + rt.sizeDelta;
        Vector2 pivotPoint = anchorLow + (anchorHigh - anchorLow) * rt.pivot + rt.anchoredPosition;
        Vector2 min = pivotPoint - rt.pivot * size;
        Vector3 ls = rt.transform.localScale;
        var s = new Vector2(ls.X, ls.Y);
        // map'(p) = map(P + s (p - P)) keeps the pivot fixed while scaling about it.
        Vector2 scale = Scale * s;
        Vector2 offset = Scale * pivotPoint * (Vector2.One - s) + Offset;
        return new UILayout(min, size, scale, offset);
    }

    /// <summary>Screen pixels per canvas unit along y (font sizes scale by this).</summary>
    public float PixelScale => MathF.Abs(Scale.Y);

    /// <summary>The rectangle in window pixels, origin top-left, y down.</summary>
    public RectF ScreenRect(int screenHeight)
    {
        Vector2 a = Scale * Min + Offset;
        Vector2 b = Scale * (Min + Size) + Offset;
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
        float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new RectF(x0, screenHeight - y1, x1 - x0, y1 - y0);
    }
}

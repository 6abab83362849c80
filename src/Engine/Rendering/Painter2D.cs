using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>A rectangle in screen pixels, origin at the top-left, y down.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A stretch of text in one style, as colour markup produces.</summary>
public readonly record struct TextRun(string text, Color color, bool bold, float size);

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>How much of an image shows: <paramref name="amount"/> in [0, 1] along the method, from the origin side.</summary>
public readonly record struct ImageFill(FillMethod method, float amount, int origin = 0, bool clockwise = true)
{
    public static readonly ImageFill Full = new(FillMethod.None, 1f);
}

/// <summary>
/// The 2D drawing surface over the 3D view. The desktop backend implements it with the GPU; tests use a recorder.
/// Coordinates are window pixels; alpha is already multiplied into colours by the caller.
/// </summary>
public interface IPainter2D
{
    int Width { get; }

    int Height { get; }

    /// <summary>Size in pixels of one line of text at a font size.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold);

    void FillRect(RectF rect, Color color);

    /// <summary>Draws a sprite stretched over the rect (a plain rect when sprite is null), cut by the fill.</summary>
    void DrawSprite(Sprite? sprite, RectF rect, Color tint, in ImageFill fill);

    /// <summary>Lays out runs inside the rect with the alignment, wrapping at the rect's width when asked.</summary>
    void DrawText(ReadOnlySpan<TextRun> runs, RectF rect, TextAlign align, bool wrap);

    void PushClip(RectF rect);

    void PopClip();
}

/// <summary>Something drawn over the 3D view each frame (a UI canvas, a debug label), lowest sort order first.</summary>
public interface IOverlay
{
    int SortOrder { get; }

    void Draw(IPainter2D painter);
}

/// <summary>The overlays the backend draws after the 3D view.</summary>
public static class Overlays
{
    private static readonly List<IOverlay> Items = new();
    private static bool _sorted = true;

    public static void Add(IOverlay overlay)
    {
        if (Items.Contains(overlay)) return;
        Items.Add(overlay);
        _sorted = false;
    }

    public static void Remove(IOverlay overlay) => Items.Remove(overlay);

    /// <summary>Marks the order stale after a sort order changed.</summary>
    public static void Resort() => _sorted = false;

    public static void DrawAll(IPainter2D painter)
    {
        if (!_sorted)
        {
            SortStable();
            _sorted = true;
        }
        for (int i = 0; i < Items.Count; i++) Items[i].Draw(painter);
    }

    public static int Count => Items.Count;

    // List.Sort is unstable: overlays of equal sort order could swap on a resort, so the UI would draw
    // in one order and hit-test in another. Insertion sort keeps the order they were added in.
    private static void SortStable()
    {
        for (int i = 1; i < Items.Count; i++)
        {
            var item = Items[i];
            int j = i - 1;
            while (j >= 0 && Items[j].SortOrder > item.SortOrder)
            {
                Items[j + 1] = Items[j];
                j--;
            }
            Items[j + 1] = item;
        }
    }

    internal static void Reset() => Items.Clear();
}

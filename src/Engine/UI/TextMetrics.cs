using System.Numerics;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>Measures one line of text in pixels; the painter is one, and headless code uses a stand-in.</summary>
public interface ITextMetrics
{
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>
/// Text metrics without a font: every character advances a fixed fraction of the font size. Good enough for headless
/// layout (tests, bots); the window replaces it with the real font's metrics.
/// </summary>
public sealed class FixedAdvanceMetrics : ITextMetrics, IGlyphMetrics
{
    public float advance { get; init; } = 0.5f;

    public float boldAdvance { get; init; } = 0.55f;

    public float lineHeight { get; init; } = TextLayout.LineSpacing;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? boldAdvance : advance), fontSize * lineHeight);

    public float Advance(char c, float size, bool bold) => size * (bold ? boldAdvance : advance);
}

/// <summary>Glyph advances read one character at a time from line metrics (the painter's, or a stand-in).</summary>
internal sealed class LineMetricsGlyphs : IGlyphMetrics
{
    public IPainter2D? painter;
    public ITextMetrics? metrics;

    public float Advance(char c, float size, bool bold)
    {
        ReadOnlySpan<char> one = [c];
        if (painter is not null) return painter.MeasureText(one, size, bold).X;
        return metrics?.MeasureText(one, size, bold).X ?? size * 0.5f;
    }
}

/// <summary>
/// Sizes of styled runs laid out exactly as the painter lays them out (<see cref="TextLayout"/>), and the largest font
/// size that fits a box. Main thread only: it reuses one layout and one scratch array.
/// </summary>
public static class TextFit
{
    private static readonly TextLayout Layout = new();
    private static readonly LineMetricsGlyphs Glyphs = new();
    private static TextRun[] _scaled = new TextRun[8];

    /// <summary>Width and height in pixels with every run's size multiplied by <paramref name="scale"/>.</summary>
    public static Vector2 Measure(ReadOnlySpan<TextRun> runs, float scale, float wrapWidth, ITextMetrics metrics) =>
        Measure(runs, scale, wrapWidth, metrics as IGlyphMetrics ?? Use(null, metrics));

    internal static Vector2 Measure(ReadOnlySpan<TextRun> runs, float scale, float wrapWidth, IPainter2D painter) =>
        Measure(runs, scale, wrapWidth, Use(painter, null));

    private static IGlyphMetrics Use(IPainter2D? painter, ITextMetrics? metrics)
    {
        Glyphs.painter = painter;
        Glyphs.metrics = metrics;
        return Glyphs;
    }

    private static Vector2 Measure(ReadOnlySpan<TextRun> runs, float scale, float wrapWidth, IGlyphMetrics glyphs)
    {
        if (runs.Length == 0) return Vector2.Zero;
        // PERF: scaled copies in a kept array; layout itself reuses its line buffer.
        if (_scaled.Length < runs.Length) _scaled = new TextRun[Math.Max(runs.Length, _scaled.Length * 2)];
        for (int i = 0; i < runs.Length; i++) _scaled[i] = runs[i] with { size = TextLayout.SizeOf(runs[i]) * scale };
        bool wrap = float.IsFinite(wrapWidth);
        Layout.Lay(new ReadOnlySpan<TextRun>(_scaled, 0, runs.Length), wrap ? wrapWidth : float.MaxValue, wrap, glyphs);
        return new Vector2(Layout.width, Layout.height);
    }

    /// <summary>
    /// The largest whole font size in [<paramref name="minSize"/>, <paramref name="maxSize"/>] at which runs authored
    /// at <paramref name="baseSize"/> fit the box in pixels; the minimum when nothing fits.
    /// </summary>
    public static int FitSize(ReadOnlySpan<TextRun> runs, float baseSize, Vector2 box, bool wrap, int minSize, int maxSize, ITextMetrics metrics) =>
        FitSize(runs, baseSize, box, wrap, minSize, maxSize, metrics as IGlyphMetrics ?? Use(null, metrics));

    internal static int FitSize(ReadOnlySpan<TextRun> runs, float baseSize, Vector2 box, bool wrap, int minSize, int maxSize, IPainter2D painter) =>
        FitSize(runs, baseSize, box, wrap, minSize, maxSize, Use(painter, null));

    private static int FitSize(ReadOnlySpan<TextRun> runs, float baseSize, Vector2 box, bool wrap, int minSize, int maxSize, IGlyphMetrics glyphs)
    {
        if (minSize < 1) minSize = 1;
        if (maxSize < minSize) maxSize = minSize;
        if (baseSize <= 0f) baseSize = 1f;
        int lo = minSize, hi = maxSize, best = minSize;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Vector2 m = Measure(runs, mid / baseSize, wrap ? box.X : float.PositiveInfinity, glyphs);
            if (m.X <= box.X + 0.5f && m.Y <= box.Y + 0.5f)
            {
                best = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return best;
    }
}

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
public sealed class FixedAdvanceMetrics : ITextMetrics
{
    public float advance { get; init; } = 0.5f;

    public float boldAdvance { get; init; } = 0.55f;

    public float lineHeight { get; init; } = 1.2f;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? boldAdvance : advance), fontSize * lineHeight);
}

/// <summary>The painter seen as text metrics, without boxing it per call.</summary>
internal readonly struct PainterMetrics(IPainter2D painter) : ITextMetrics
{
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => painter.MeasureText(text, fontSize, bold);
}

/// <summary>An <see cref="ITextMetrics"/> object seen through the generic paths.</summary>
internal readonly struct BoxedMetrics(ITextMetrics metrics) : ITextMetrics
{
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => metrics.MeasureText(text, fontSize, bold);
}

/// <summary>
/// Word wrapping and size fitting over styled runs: lines break at '\n', and, when wrapping, before a word that would
/// cross the width. The painter wraps the same way when it draws.
/// </summary>
public static class TextLayout
{
    /// <summary>Size of the laid-out text in pixels with every run's size multiplied by <paramref name="scale"/>.</summary>
    public static Vector2 Measure<TMetrics>(ReadOnlySpan<TextRun> runs, float scale, float wrapWidth, TMetrics metrics, out int lines)
        where TMetrics : ITextMetrics
    {
        float lineW = 0f, lineH = 0f, maxW = 0f, totalH = 0f, lastH = 0f;
        lines = 0;
        bool any = false;
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            float size = run.size * scale;
            ReadOnlySpan<char> s = run.text;
            float runH = metrics.MeasureText(" ", size, run.bold).Y;
            lastH = runH;
            int i = 0;
            while (i < s.Length)
            {
                any = true;
                if (s[i] == '\n')
                {
                    EndLine(ref lineW, ref lineH, ref maxW, ref totalH, ref lines, runH);
                    i++;
                    continue;
                }
                bool space = s[i] == ' ';
                int j = i;
                while (j < s.Length && s[j] != '\n' && (s[j] == ' ') == space) j++;
                Vector2 m = metrics.MeasureText(s[i..j], size, run.bold);
                if (!space && lineW > 0f && lineW + m.X > wrapWidth + 0.01f)
                    EndLine(ref lineW, ref lineH, ref maxW, ref totalH, ref lines, runH);
                lineH = MathF.Max(lineH, MathF.Max(m.Y, runH));
                lineW += m.X;
                i = j;
            }
        }
        if (any) EndLine(ref lineW, ref lineH, ref maxW, ref totalH, ref lines, lastH);
        return new Vector2(maxW, totalH);
    }

    private static void EndLine(ref float lineW, ref float lineH, ref float maxW, ref float totalH, ref int lines, float emptyHeight)
    {
        maxW = MathF.Max(maxW, lineW);
        totalH += lineH > 0f ? lineH : emptyHeight;
        lines++;
        lineW = 0f;
        lineH = 0f;
    }

    /// <summary>
    /// The largest whole font size in [<paramref name="minSize"/>, <paramref name="maxSize"/>] at which the runs
    /// (authored at <paramref name="baseSize"/>) fit the box in pixels; the minimum when nothing fits.
    /// </summary>
    public static int FitSize<TMetrics>(ReadOnlySpan<TextRun> runs, float baseSize, Vector2 box, bool wrap, int minSize, int maxSize, TMetrics metrics)
        where TMetrics : ITextMetrics
    {
        if (minSize < 1) minSize = 1;
        if (maxSize < minSize) maxSize = minSize;
        if (baseSize <= 0f) baseSize = 1f;
        int lo = minSize, hi = maxSize, best = minSize;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Vector2 m = Measure(runs, mid / baseSize, wrap ? box.X : float.PositiveInfinity, metrics, out _);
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

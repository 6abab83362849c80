/*
 * Records UI drawing requests so that tests can check them without a screen. Each request becomes
 * a PaintCall added to one list in the order received, with clip pushes and pops in the same list,
 * so position shows which calls were drawn under a clip. Text sizes come from FixedAdvanceMetrics.
 * The list grows over successive draws until Clear empties it.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;

namespace KartRace.Engine.Tests.UI.Support;

/// <summary>One drawing call as the painter received it.</summary>
public sealed record PaintCall(string Kind, RectF Rect, Color Color, Sprite? Sprite = null, ImageFill Fill = default, TextRun[]? Runs = null,
    TextAlign Align = TextAlign.UpperLeft, bool Wrap = false);

/// <summary>An IPainter2D that records what a canvas asks it to draw; text is measured with fixed advances.</summary>
public sealed class RecordingPainter(int width, int height) : IPainter2D
{
    private readonly FixedAdvanceMetrics _metrics = new();

    public List<PaintCall> Calls { get; } = new();

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => _metrics.MeasureText(text, fontSize, bold);

    public void FillRect(RectF rect, Color color) => Calls.Add(new PaintCall("rect", rect, color));

    public void DrawSprite(Sprite? sprite, RectF rect, Color tint, in ImageFill fill) => Calls.Add(new PaintCall("sprite", rect, tint, sprite, fill));

    /// <summary>
    /// A record cannot hold a span, so the runs are copied to an array. Color takes the first run's
    /// color, or the default when there are no runs.
    /// </summary>
    public void DrawText(ReadOnlySpan<TextRun> runs, RectF rect, TextAlign align, bool wrap) =>
        Calls.Add(new PaintCall("text", rect, runs.Length > 0 ? runs[0].color : default, Runs: runs.ToArray(), Align: align, Wrap: wrap));

    public void PushClip(RectF rect) => Calls.Add(new PaintCall("push", rect, default));

    public void PopClip() => Calls.Add(new PaintCall("pop", default, default));

    public void Clear() => Calls.Clear();
}

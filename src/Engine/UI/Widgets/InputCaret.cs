/*
 * Draws the blinking bar at the insertion point of a focused InputField, reading text, caret index
 * and blink timing from that field on each paint. Paint works out where the text line starts from
 * its alignment, then adds the measured width of the characters before the caret, so size and
 * weight must match the drawn text.
 */
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;

namespace KartRace.Engine.UI.Widgets;

/// <summary>The blinking caret of an input field, drawn over the field's text at the caret position.</summary>
public sealed class InputCaret : Graphic
{
    public InputField? field { get; set; }

    /// <summary>Caret width in canvas units.</summary>
    public float width { get; set; } = 2f;

    protected internal override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    protected internal override void Paint(IPainter2D painter, RectF screenRect, float alpha, float pixelScale)
    {
        var f = field;
        if (!f.IsAlive() || !f!.isFocused) return;
        var text = f.textComponent;
        if (!text.IsAlive()) return;
        // A rate of zero or less gives an infinite period, so the caret stays solid.
        float period = f.caretBlinkRate > 0f ? 1f / f.caretBlinkRate : float.PositiveInfinity;
        float since = Time.unscaledTime - f.caretChangedAt;
        // Shown for the first half of each period, counted from the last caret move: at 1.7 blinks
        // per second, about 0.29 s on, 0.29 s off.
        if (float.IsFinite(period) && since % period > period * 0.5f) return;

        RectF area = text!.rectTransform.screenRect;
        // The size the text was last drawn at (best fit may have changed it), in pixels.
        float size = (text.resolvedFontSize > 0f ? text.resolvedFontSize : text.fontSize) * pixelScale;
        string s = f.text;
        int caret = Math.Clamp(f.caretPosition, 0, s.Length);
        float before = painter.MeasureText(s.AsSpan(0, caret), size, text.bold).X;
        float all = painter.MeasureText(s, size, text.bold).X;
        float lineH = painter.MeasureText(" ", size, text.bold).Y;
        float x = Column(text.alignment) switch
        {
            0 => area.x,
            1 => area.x + (area.width - all) / 2f,
            _ => area.xMax - all,
        } + before;
        float y = Row(text.alignment) switch
        {
            0 => area.y,
            1 => area.y + (area.height - lineH) / 2f,
            _ => area.yMax - lineH,
        };
        // Text wider than its area would otherwise push the caret outside it.
        x = Mathf.Clamp(x, area.x, area.xMax);
        Color c = PaintColor(alpha);
        painter.FillRect(new RectF(x, y, MathF.Max(1f, width * pixelScale), lineH), c);
    }

    /// <summary>
    /// Relies on TextAlign running row by row, three to a row: 5 gives column 2, row 1.
    /// </summary>
    private static int Column(TextAlign a) => (int)a % 3;

    private static int Row(TextAlign a) => (int)a / 3;
}

using System.Numerics;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>
/// A text in a font size (canvas units), colour and alignment, wrapped at its rectangle's width or not, with colour
/// markup unless <see cref="richText"/> is off. Best fit picks the largest size in [min, max] that fits the rectangle.
/// Parsing happens when the text or style changes, never per frame.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;
    private float _fontSize = 14f;
    private bool _bold;
    private bool _richText = true;
    private readonly List<TextRun> _runs = new();
    private bool _runsDirty = true;
    private int _version;
    private TextRun[] _scratch = new TextRun[4];
    private (int Version, float W, float H, float Scale, bool Wrap, int Min, int Max) _fitKey = (-1, 0, 0, 0, false, 0, 0);
    private int _fitSize;

    /// <summary>Metrics for layout questions asked outside drawing (preferred sizes); the window sets the real font's.</summary>
    public static ITextMetrics metrics { get; set; } = new FixedAdvanceMetrics();

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            OnStyleChanged();
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize
    {
        get => _fontSize;
        set
        {
            value = float.IsFinite(value) && value > 0f ? value : 1f;
            if (_fontSize == value) return;
            _fontSize = value;
            OnStyleChanged();
        }
    }

    public bool bold
    {
        get => _bold;
        set
        {
            if (_bold == value) return;
            _bold = value;
            OnStyleChanged();
        }
    }

    /// <summary>Whether markup is read; off shows the text exactly as given.</summary>
    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            OnStyleChanged();
        }
    }

    public TextAlign alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Wrap at the rectangle's width; off lets lines run past it.</summary>
    public bool wrap { get; set; } = true;

    public bool bestFit { get; set; }

    public int minSize { get; set; } = 10;

    public int maxSize { get; set; } = 40;

    /// <summary>The styled runs at the authored size, before tint and canvas scale.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            EnsureRuns();
            return _runs;
        }
    }

    /// <summary>The font size last drawn with best fit (canvas units), or the font size.</summary>
    public float resolvedFontSize { get; private set; }

    /// <summary>The size the text wants in canvas units (unwrapped, or wrapped at <paramref name="wrapWidth"/>).</summary>
    public Vector2 GetPreferredSize(float wrapWidth = float.PositiveInfinity, ITextMetrics? with = null)
    {
        EnsureRuns();
        return TextFit.Measure(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs), 1f, wrapWidth, with ?? metrics);
    }

    protected override void OnStyleChanged()
    {
        _runsDirty = true;
        _version++;
    }

    private void EnsureRuns()
    {
        if (!_runsDirty) return;
        _runsDirty = false;
        _runs.Clear();
        if (_richText) RichText.Parse(_text, color, _fontSize, _bold, _runs);
        else if (_text.Length > 0) _runs.Add(new TextRun(_text, color, _bold, _fontSize));
    }

    protected internal override void Paint(IPainter2D painter, RectF screenRect, float alpha, float pixelScale)
    {
        EnsureRuns();
        int n = _runs.Count;
        if (n == 0) return;
        var source = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
        float ratio = 1f;
        resolvedFontSize = _fontSize;
        if (bestFit)
        {
            int fitted = FittedPixelSize(source, screenRect, pixelScale, painter);
            ratio = fitted / (_fontSize * pixelScale);
            resolvedFontSize = _fontSize * ratio;
        }
        // PERF: a scratch array kept between frames; the painter wants pixel sizes and final colours.
        if (_scratch.Length < n) _scratch = new TextRun[Math.Max(n, _scratch.Length * 2)];
        var t = tint;
        bool visible = false;
        for (int i = 0; i < n; i++)
        {
            var r = source[i];
            var c = r.color * t;
            c = c with { a = c.a * alpha };
            visible |= c.a > 0f;
            _scratch[i] = new TextRun(r.text, c, r.bold, r.size * pixelScale * ratio);
        }
        if (!visible) return;
        painter.DrawText(new ReadOnlySpan<TextRun>(_scratch, 0, n), screenRect, alignment, wrap);
    }

    private int FittedPixelSize(ReadOnlySpan<TextRun> source, RectF screenRect, float pixelScale, IPainter2D painter)
    {
        int min = Math.Max(1, (int)MathF.Round(minSize * pixelScale));
        int max = Math.Max(min, (int)MathF.Round(maxSize * pixelScale));
        var key = (_version, screenRect.width, screenRect.height, pixelScale, wrap, min, max);
        if (key == _fitKey) return _fitSize;
        _fitKey = key;
        _fitSize = TextFit.FitSize(source, _fontSize, new Vector2(screenRect.width, screenRect.height), wrap, min, max, painter);
        return _fitSize;
    }
}

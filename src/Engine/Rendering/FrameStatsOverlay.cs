using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// The frame-rate panel at the top centre (clear of the race HUD's corners): frames per second, frame time (mean and worst of the last half
/// second), draw calls and triangles of the last frame. Its texts change twice a second at most, and each number's
/// text is made once and kept, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameStatsOverlay
{
    public const float FontSize = 16f;
    private const float Pad = 8f, Width = 300f;
    private static readonly Color Panel = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Label = new(0.75f, 0.75f, 0.75f);
    private static readonly Color Value = Color.white;

    private readonly FrameStats _stats;
    private readonly NumberTexts _numbers = new();
    private readonly TextRun[] _runs = new TextRun[6];
    private int _shownVersion = -1;
    private string _fps = "-", _ms = "-", _worst = "-", _calls = "-", _triangles = "-";

    public FrameStatsOverlay(FrameStats stats) => _stats = stats;

    public bool visible { get; set; }

    public void Draw(IPainter2D painter)
    {
        if (!visible) return;
        if (_shownVersion != _stats.Version)
        {
            _shownVersion = _stats.Version;
            _fps = _numbers.Whole((int)Math.Round(_stats.Fps));
            _ms = _numbers.Tenths((int)Math.Round(_stats.FrameMs * 10));
            _worst = _numbers.Tenths((int)Math.Round(_stats.WorstMs * 10));
            _calls = _numbers.Whole(_stats.DrawCalls);
            _triangles = _numbers.Whole(_stats.Triangles);
        }
        float line = FontSize * TextLayout.LineSpacing;
        float left = MathF.Max(0f, (painter.Width - Width) / 2f);
        painter.FillRect(new RectF(left, 0f, Width, Pad * 2 + line * 3), Panel);
        var runs = _runs.AsSpan();
        runs[0] = new TextRun("FPS ", Label, false, FontSize);
        runs[1] = new TextRun(_fps, Value, true, FontSize);
        Line(painter, runs[..2], left, 0, line);
        runs[0] = new TextRun("frame ", Label, false, FontSize);
        runs[1] = new TextRun(_ms, Value, true, FontSize);
        runs[2] = new TextRun(" ms, worst ", Label, false, FontSize);
        runs[3] = new TextRun(_worst, Value, true, FontSize);
        runs[4] = new TextRun(" ms", Label, false, FontSize);
        Line(painter, runs[..5], left, 1, line);
        runs[0] = new TextRun("draw calls ", Label, false, FontSize);
        runs[1] = new TextRun(_calls, Value, true, FontSize);
        runs[2] = new TextRun("  triangles ", Label, false, FontSize);
        runs[3] = new TextRun(_triangles, Value, true, FontSize);
        Line(painter, runs[..4], left, 2, line);
        runs.Clear();
    }

    private static void Line(IPainter2D painter, ReadOnlySpan<TextRun> runs, float left, int index, float line) =>
        painter.DrawText(runs, new RectF(left + Pad, Pad + index * line, Width - 2 * Pad, line), TextAlign.UpperLeft, false);

    /// <summary>Texts of numbers, each made once: the shown figures repeat, so after a few seconds nothing is made.</summary>
    private sealed class NumberTexts
    {
        private const int Limit = 4096;
        private readonly Dictionary<int, string> _whole = new(), _tenths = new();

        public string Whole(int value) => Get(_whole, value, false);

        public string Tenths(int tenths) => Get(_tenths, tenths, true);

        private static string Get(Dictionary<int, string> cache, int value, bool tenths)
        {
            if (cache.TryGetValue(value, out var text)) return text;
            // A run through thousands of different values (triangles while driving) starts the cache afresh.
            if (cache.Count >= Limit) cache.Clear();
            text = tenths
                ? (value / 10.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
                : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cache[value] = text;
            return text;
        }
    }
}

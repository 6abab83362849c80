using System.Globalization;
using System.Text;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>
/// Colour markup to styled runs: <c>&lt;color=#rrggbb&gt;</c> (also #rgb, #rrggbbaa, or a name such as red),
/// <c>&lt;b&gt;</c> and <c>&lt;size=n&gt;</c>, each closed by its own end tag and nestable. A tag left open styles the
/// rest of the text; an end tag with nothing to close, an unknown tag or a broken one shows as written. Text typed by
/// players goes through <see cref="Escape"/> first so it shows literally.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Put after '&lt;' by <see cref="Escape"/>: the parser drops it and shows the '&lt;' as text. A zero-width space,
    /// so even a renderer that ignores markup shows nothing extra.
    /// </summary>
    public const char EscapeMark = '\u200B';

    /// <summary>Deeper nesting than this is taken as text, so a hostile string cannot grow the stacks without end.</summary>
    public const int MaxDepth = 32;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000ff), ["brown"] = Hex(0xa52a2a),
        ["cyan"] = Hex(0x00ffff), ["darkblue"] = Hex(0x0000a0), ["fuchsia"] = Hex(0xff00ff), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xadd8e6), ["lime"] = Hex(0x00ff00),
        ["magenta"] = Hex(0xff00ff), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xff0000), ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xffffff), ["yellow"] = Hex(0xffff00), ["gold"] = Hex(0xffd700),
    };

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Makes player-typed text show literally inside markup: no tag in it takes effect.</summary>
    public static string Escape(string? playerText)
    {
        if (string.IsNullOrEmpty(playerText)) return string.Empty;
        if (playerText.IndexOf('<') < 0 && playerText.IndexOf(EscapeMark) < 0) return playerText;
        var sb = new StringBuilder(playerText.Length + 8);
        foreach (char c in playerText)
        {
            // A mark the player typed would otherwise pair with a following '<' we add; drop it.
            if (c == EscapeMark) continue;
            sb.Append(c);
            if (c == '<') sb.Append(EscapeMark);
        }
        return sb.ToString();
    }

    /// <summary>The text without its markup, as it reads on screen.</summary>
    public static string Strip(string? markup)
    {
        if (string.IsNullOrEmpty(markup)) return string.Empty;
        var runs = new List<TextRun>();
        Parse(markup, Color.white, 10f, false, runs);
        if (runs.Count == 1) return runs[0].text;
        var sb = new StringBuilder(markup.Length);
        foreach (var r in runs) sb.Append(r.text);
        return sb.ToString();
    }

    /// <summary>Parses markup into a new array of runs.</summary>
    public static TextRun[] Parse(string? markup, Color color, float size, bool bold = false)
    {
        var runs = new List<TextRun>();
        Parse(markup, color, size, bold, runs);
        return runs.ToArray();
    }

    /// <summary>
    /// Parses markup into runs (appended to <paramref name="runs"/>), starting from the given style. Tag colours keep
    /// their own alpha multiplied by the base colour's alpha. Adjacent text of one style becomes one run.
    /// </summary>
    public static void Parse(string? markup, Color color, float size, bool bold, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(markup)) return;
        // PERF: HUD labels change every frame and rarely carry markup: one run over the caller's own string.
        if (markup.AsSpan().IndexOfAny('<', EscapeMark) < 0)
        {
            runs.Add(new TextRun(markup, color, bold, size));
            return;
        }
        // PERF: the parser's scratch is kept per thread; only the run strings are new.
        var state = _state ??= new ParseState();
        var text = _text ??= new StringBuilder();
        state.Begin(color, size, bold);
        text.Clear();
        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            if (c != '<')
            {
                if (c != EscapeMark) text.Append(c);
                i++;
                continue;
            }
            if (i + 1 < markup.Length && markup[i + 1] == EscapeMark)
            {
                text.Append('<');
                i += 2;
                continue;
            }
            int close = markup.IndexOf('>', i + 1);
            if (close < 0 || !state.TryApply(markup.AsSpan(i + 1, close - i - 1), text, runs))
            {
                text.Append('<');
                i++;
                continue;
            }
            i = close + 1;
        }
        state.Flush(text, runs);
    }

    /// <summary>Reads a colour value: #rgb, #rgba, #rrggbb, #rrggbbaa or a name; quotes around it are allowed.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = Unquote(value);
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (int k = 0; k < hex.Length; k++) wide[2 * k] = wide[2 * k + 1] = hex[k];
                return Color.TryParseHex(wide, out color);
            }
            return (hex.Length is 6 or 8) && Color.TryParseHex(hex, out color);
        }
        var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    [ThreadStatic] private static ParseState? _state;
    [ThreadStatic] private static StringBuilder? _text;

    private sealed class ParseState
    {
        private readonly List<Color> _colors = new();
        private readonly List<float> _sizes = new();
        private int _boldDepth;
        private Color baseColor;
        private float baseSize;
        private bool baseBold;

        public void Begin(Color color, float size, bool bold)
        {
            _colors.Clear();
            _sizes.Clear();
            _boldDepth = 0;
            baseColor = color;
            baseSize = size;
            baseBold = bold;
        }

        private Color CurrentColor => _colors.Count == 0 ? baseColor : _colors[^1];
        private float CurrentSize => _sizes.Count == 0 ? baseSize : _sizes[^1];
        private bool CurrentBold => baseBold || _boldDepth > 0;

        /// <summary>Applies a tag's body (between the brackets); false when it is not markup we know.</summary>
        public bool TryApply(ReadOnlySpan<char> body, StringBuilder text, List<TextRun> runs)
        {
            if (body.Length == 0) return false;
            bool closing = body[0] == '/';
            if (closing) body = body[1..];
            int eq = body.IndexOf('=');
            // No spaces inside a tag name: "a < b > c" is a comparison, not bold.
            var name = eq < 0 ? body : body[..eq];
            var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
            if (closing && eq >= 0) return false;

            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                if (eq >= 0) return false;
                if (closing ? _boldDepth == 0 : _boldDepth >= MaxDepth) return false;
                Flush(text, runs);
                _boldDepth += closing ? -1 : 1;
                return true;
            }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (closing)
                {
                    if (_colors.Count == 0) return false;
                    Flush(text, runs);
                    _colors.RemoveAt(_colors.Count - 1);
                    return true;
                }
                if (_colors.Count >= MaxDepth || !TryParseColor(value, out var c)) return false;
                Flush(text, runs);
                _colors.Add(c with { a = c.a * baseColor.a });
                return true;
            }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (closing)
                {
                    if (_sizes.Count == 0) return false;
                    Flush(text, runs);
                    _sizes.RemoveAt(_sizes.Count - 1);
                    return true;
                }
                if (_sizes.Count >= MaxDepth) return false;
                if (!float.TryParse(Unquote(value), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) ||
                    !float.IsFinite(s) || s <= 0f) return false;
                Flush(text, runs);
                _sizes.Add(s);
                return true;
            }
            return false;
        }

        public void Flush(StringBuilder text, List<TextRun> runs)
        {
            if (text.Length == 0) return;
            var run = new TextRun(text.ToString(), CurrentColor, CurrentBold, CurrentSize);
            text.Clear();
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.color == run.color && last.bold == run.bold && last.size == run.size)
                {
                    runs[^1] = last with { text = last.text + run.text };
                    return;
                }
            }
            runs.Add(run);
        }
    }
}

namespace KartRace.Engine.Rendering;

/// <summary>How wide characters are in a font, for laying text out without drawing it.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="c"/> at a size, in pixels.</summary>
    float Advance(char c, float size, bool bold);
}

/// <summary>One laid-out line: from (<see cref="run0"/>, <see cref="char0"/>) up to, not including, (<see cref="run1"/>, <see cref="char1"/>).</summary>
public readonly record struct TextLine(int run0, int char0, int run1, int char1, float width, float size);

/// <summary>
/// Breaks styled runs into lines: at newlines and, when wrapping, before the word that would pass the width
/// (a word longer than the width is cut between characters; the space at a wrap is dropped). A line is as tall
/// as its largest run. Reused between calls, so laying out text each frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The size of a run that gives none.</summary>
    public const float DefaultSize = 16f;

    private TextLine[] _lines = new TextLine[16];

    public int lineCount { get; private set; }

    public TextLine this[int index] => _lines[index];

    /// <summary>Sum of the line heights.</summary>
    public float height
    {
        get
        {
            float h = 0;
            for (int i = 0; i < lineCount; i++) h += _lines[i].size * LineSpacing;
            return h;
        }
    }

    /// <summary>The widest line.</summary>
    public float width
    {
        get
        {
            float w = 0;
            for (int i = 0; i < lineCount; i++) w = MathF.Max(w, _lines[i].width);
            return w;
        }
    }

    public static float SizeOf(in TextRun run) => run.size > 0 ? run.size : DefaultSize;

    public void Lay(ReadOnlySpan<TextRun> runs, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        lineCount = 0;
        if (runs.Length == 0) return;
        int startRun = 0, startChar = 0;
        float lineW = 0, lineSize = 0;
        int spaceRun = -1, spaceChar = -1;
        float widthBeforeSpace = 0, widthAfterSpace = 0, sizeAtSpace = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            string text = runs[r].text ?? string.Empty;
            float size = SizeOf(runs[r]);
            bool bold = runs[r].bold;
            if (text.Length == 0) lineSize = MathF.Max(lineSize, size);
            for (int i = 0; i < text.Length; i++)
            {
                char ch = text[i];
                if (ch == '\n')
                {
                    Add(startRun, startChar, r, i, lineW, MathF.Max(lineSize, size));
                    startRun = r;
                    startChar = i + 1;
                    lineW = 0;
                    lineSize = 0;
                    spaceRun = -1;
                    continue;
                }
                float adv = metrics.Advance(ch, size, bold);
                bool lineHasText = r > startRun || i > startChar;
                if (wrap && ch != ' ' && lineHasText && lineW + adv > maxWidth + 0.01f)
                {
                    if (spaceRun >= 0)
                    {
                        Add(startRun, startChar, spaceRun, spaceChar, widthBeforeSpace, sizeAtSpace);
                        startRun = spaceRun;
                        startChar = spaceChar + 1;
                        lineW -= widthAfterSpace;
                        lineSize = size;
                    }
                    else
                    {
                        Add(startRun, startChar, r, i, lineW, MathF.Max(lineSize, size));
                        startRun = r;
                        startChar = i;
                        lineW = 0;
                        lineSize = 0;
                    }
                    spaceRun = -1;
                }
                if (ch == ' ')
                {
                    spaceRun = r;
                    spaceChar = i;
                    widthBeforeSpace = lineW;
                    widthAfterSpace = lineW + adv;
                    sizeAtSpace = MathF.Max(lineSize, size);
                }
                lineW += adv;
                lineSize = MathF.Max(lineSize, size);
            }
        }
        int last = runs.Length - 1;
        Add(startRun, startChar, last, (runs[last].text ?? string.Empty).Length, lineW, MathF.Max(lineSize, SizeOf(runs[last])));
    }

    private void Add(int run0, int char0, int run1, int char1, float w, float size)
    {
        if (lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[lineCount++] = new TextLine(run0, char0, run1, char1, w, size);
    }
}

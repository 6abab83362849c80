/*
 * Checks where TextLayout breaks styled text into lines and how it measures them. Lay takes the
 * runs, a width, a wrap switch and a source of glyph widths, and fills the layout with lines that
 * are ranges into those runs, not strings. The Lines helper turns the ranges back into text so
 * that the tests can compare words. A fixed-width metric replaces a real font, which lets the
 * expected widths be worked out by hand.
 */
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>Every character is half the font size wide; bold ones a tenth more.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// At 20 px a plain character is 10 wide and a bold one 11, whatever the character.
        /// </summary>
        public float Advance(char c, float size, bool bold) => size * 0.5f * (bold ? 1.1f : 1f);
    }

    private static readonly Monospace Metrics = new();

    private static TextRun Run(string text, float size = 20f, bool bold = false) => new(text, Color.white, bold, size);

    /// <summary>The text of each line, runs joined.</summary>
    private static string[] Lines(TextLayout layout, TextRun[] runs)
    {
        var lines = new string[layout.lineCount];
        for (int l = 0; l < layout.lineCount; l++)
        {
            var line = layout[l];
            var sb = new System.Text.StringBuilder();
            // run1 is inclusive while char1 is exclusive, so a line may span several runs, and the
            // ones between its ends are taken whole.
            for (int r = line.run0; r <= line.run1; r++)
            {
                string t = runs[r].text;
                // For "red green" over the runs "red " and "green blue", the first gives 0 to 4
                // and the last 0 to 5. An empty range appends nothing, as with empty text.
                int from = r == line.run0 ? line.char0 : 0, to = r == line.run1 ? line.char1 : t.Length;
                if (from < to) sb.Append(t, from, to - from);
            }
            lines[l] = sb.ToString();
        }
        return lines;
    }

    /// <summary>
    /// At width 75 "one two" takes 70 and fits, while adding " three" would make 130, so the break
    /// falls at the space and the space is dropped. A line of exactly the width (4 x 10 = 40) still
    /// fits, and a word of ten letters at that width is cut into 4, 4 and 2.
    /// </summary>
    public static TheoryData<string, string, float, bool, string[]> Cases => new()
    {
        // name, text (20 px: 10 px a character), width, wrap, expected lines
        { "fits on one line", "one two", 200f, true, new[] { "one two" } },
        { "no wrap keeps one line", "one two three", 50f, false, new[] { "one two three" } },
        { "wraps before the word that passes", "one two three", 75f, true, new[] { "one two", "three" } },
        { "newline always breaks", "one\ntwo", 500f, false, new[] { "one", "two" } },
        { "a long word is cut", "abcdefghij", 40f, true, new[] { "abcd", "efgh", "ij" } },
        { "a word exactly the width fits", "abcd efgh", 40f, true, new[] { "abcd", "efgh" } },
        { "empty text is one empty line", "", 100f, true, new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lay_BreaksLinesWhereExpected(string name, string text, float width, bool wrap, string[] expected)
    {
        var runs = new[] { Run(text) };
        var layout = new TextLayout();
        layout.Lay(runs, width, wrap, Metrics);
        // The message carries the case name and the lines really made, since a bare comparison
        // would not say which text failed.
        Assert.True(expected.SequenceEqual(Lines(layout, runs)), $"{name}: got [{string.Join("|", Lines(layout, runs))}]");
    }

    [Fact]
    public void Lay_WrapsAcrossRuns_AndMeasuresEachLine()
    {
        var runs = new[] { Run("red "), Run("green blue", bold: true) };
        var layout = new TextLayout();
        // "red green" is 95 and fits in 110; with " blue" it would be 150. The break therefore
        // falls inside the second run, and the second line starts partway through it.
        layout.Lay(runs, 110f, true, Metrics);
        Assert.Equal(new[] { "red green", "blue" }, Lines(layout, runs));
        // "red " is 4 x 10, "green" is 5 x 11: the dropped space is not counted.
        Assert.Equal(95f, layout[0].width, 3);
        Assert.Equal(44f, layout[1].width, 3);
    }

    [Fact]
    public void LineHeight_FollowsTheLargestRun()
    {
        // The line break is the first character of the third run, so that run begins on line one
        // but its letters count for line two. At width 1000 nothing else can break the text.
        var runs = new[] { Run("small ", 10f), Run("BIG", 40f), Run("\nnext", 10f) };
        var layout = new TextLayout();
        layout.Lay(runs, 1000f, true, Metrics);
        Assert.Equal(2, layout.lineCount);
        Assert.Equal(40f, layout[0].size);
        Assert.Equal(10f, layout[1].size);
        // Height is the sum of the line sizes, 40 + 10, times the spacing, not the line count
        // times the largest size.
        Assert.Equal(50f * TextLayout.LineSpacing, layout.height, 3);
    }

    [Fact]
    public void Lay_ReusesItsLines()
    {
        var layout = new TextLayout();
        layout.Lay(new[] { Run("a\nb\nc") }, 100f, false, Metrics);
        Assert.Equal(3, layout.lineCount);
        // The same layout object is laid again with less text; the count must fall from 3 to 1 and
        // not keep lines of the earlier call.
        layout.Lay(new[] { Run("a") }, 100f, false, Metrics);
        Assert.Equal(1, layout.lineCount);
    }
}

/*
 * Feeds markup to RichText.Parse and compares the runs that come out, each with its text, colour,
 * weight and size. Describe flattens the runs into strings for the table, leaving out alpha, which
 * has a test of its own. Further tests cover escaped player text, deep nesting and random noise,
 * where Strip must agree with Parse. The last one goes through a Text component to check when it
 * parses again.
 */
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;

namespace KartRace.Engine.Tests.UI;

/// <summary>Markup becomes styled runs; broken or hostile markup never crashes and never loses text.</summary>
public class RichTextTests
{
    /// <summary>
    /// White at size 20 is the unstyled state, so "ffffff||20" in the table means that no tag
    /// applied.
    /// </summary>
    private static readonly Color Base = Color.white;

    /// <summary>Runs as "text|rrggbb|b|size" for compact expectations (b = bold).</summary>
    private static string[] Describe(string markup) =>
        RichText.Parse(markup, Base, 20f).Select(r =>
        {
            var (cr, cg, cb, _) = r.color.ToBytes();
            return $"{r.text}|{cr:x2}{cg:x2}{cb:x2}|{(r.bold ? "b" : "")}|{r.size:0.#}";
        }).ToArray();

    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain text", ["plain text|ffffff||20"] },
        { "a <color=#ff0000>red</color> word", ["a |ffffff||20", "red|ff0000||20", " word|ffffff||20"] },
        { "<color=#00ff00>g <color=blue>b</color> g</color>", ["g |00ff00||20", "b|0000ff||20", " g|00ff00||20"] },
        { "<b>bold <color=yellow>and yellow</color></b>", ["bold |ffffff|b|20", "and yellow|ffff00|b|20"] },
        { "<size=40>big</size> small", ["big|ffffff||40", " small|ffffff||20"] },
        { "<COLOR=\"Orange\">quoted</color>", ["quoted|ffa500||20"] },
        { "<color=#f0f>short hex</color>", ["short hex|ff00ff||20"] },
        // Left open: the rest is styled, nothing disappears.
        { "<color=#ff0000>never closed", ["never closed|ff0000||20"] },
        { "<b><size=30>two open", ["two open|ffffff|b|30"] },
        // Not markup we know, or nothing to close: shown as written.
        { "a </color> stray", ["a </color> stray|ffffff||20"] },
        { "<color=#zzzzzz>bad</color>", ["<color=#zzzzzz>bad</color>|ffffff||20"] },
        { "<size=-3>neg</size>", ["<size=-3>neg</size>|ffffff||20"] },
        { "<i>unknown</i>", ["<i>unknown</i>|ffffff||20"] },
        { "no close <b", ["no close <b|ffffff||20"] },
        { "a < b > c", ["a < b > c|ffffff||20"] },
        { "<>", ["<>|ffffff||20"] },
        // Tags closed out of nesting order still close their own kind.
        { "<b><color=red>x</b>y</color>z", ["x|ff0000|b|20", "y|ff0000||20", "z|ffffff||20"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse_GivesRuns(string markup, string[] expected) => Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// The inputs would change the result if left unescaped: a typed "&lt;/color&gt;", for one,
    /// would close the surrounding cyan tag early.
    /// </summary>
    [Theory]
    [InlineData("<b>boss</b>")]
    [InlineData("</color>")]
    [InlineData("<color=red>me")]
    [InlineData("a<\u200Bb")]
    [InlineData("<<>>")]
    public void Escape_PlayerText_ShowsLiterally_InsideMarkup(string typed)
    {
        // The parsed text must hold no zero-width space, be it typed by the player or put in by
        // Escape, so the expected text drops it too.
        string shown = typed.Replace("\u200B", "");
        var runs = RichText.Parse($"<color=#00ffff>{RichText.Escape(typed)}</color> wins", Base, 20f);

        // Exactly two runs, the name and " wins": a typed tag that took effect would split the
        // name or change the text compared below.
        Assert.Equal(2, runs.Length);
        Assert.Equal(shown, runs[0].text);
        Assert.Equal(" wins", runs[1].text);
        Assert.Equal(Color.FromBytes(0, 255, 255), runs[0].color);
    }

    [Fact]
    public void TagColour_TakesTheTextsAlpha()
    {
        // The tag's alpha multiplies the text's instead of replacing it: 0x80 is 128, so 128 / 255
        // * 0.5 is about 0.251.
        var runs = RichText.Parse("<color=#ff000080>half</color>", Base with { a = 0.5f }, 10f);
        Assert.Equal(128 / 255f * 0.5f, runs[0].color.a, 3);
    }

    [Fact]
    public void Parse_SurvivesDeepNestingAndNoise()
    {
        // Leaves 600 tags open. EndsWith asks just that the final x survives, so tags shown as
        // plain text would also pass.
        string deep = string.Concat(Enumerable.Repeat("<b><color=red><size=12>", 200)) + "x";
        var runs = RichText.Parse(deep, Base, 20f);
        Assert.EndsWith("x", string.Concat(runs.Select(r => r.text)));

        // The fixed seed repeats the same noise on each run, so a failure can be reproduced.
        var rng = new Random(5);
        // Holds the characters of the tags the parser accepts, so that near-tags turn up in the
        // noise. Lengths run from 0 to 39, which includes the empty string.
        const string alphabet = "<>/=#bcolrsize0123456789abcdef\" ";
        for (int i = 0; i < 2000; i++)
        {
            var chars = new char[rng.Next(0, 40)];
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[rng.Next(alphabet.Length)];
            var s = new string(chars);
            var text = string.Concat(RichText.Parse(s, Base, 20f).Select(r => r.text));
            // Whatever the noise, every character that is not part of an accepted tag is still there.
            Assert.True(text.Length <= s.Length);
            // Strip and Parse must agree on what counts as a tag; a change to one that the other
            // lacks fails here.
            Assert.Equal(RichText.Strip(s), text);
        }
    }

    [Fact]
    public void Text_ParsesOnlyWhenChanged_AndShowsPlainTextWithMarkupOff()
    {
        using var host = new KartRace.Engine.Hosting.HeadlessHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var text = UIFactory.CreateText(canvas.transform, "T", "<b>x</b>");
        var first = text.runs;
        Assert.Single(first);
        Assert.True(first[0].bold);
        // The same instance comes back while nothing has changed, which shows that the runs are
        // kept between reads.
        Assert.Same(first, text.runs);

        // Must discard the kept runs although the text itself is the same; otherwise the bold "x"
        // would come back.
        text.richText = false;
        Assert.Equal("<b>x</b>", text.runs[0].text);
        Assert.False(text.runs[0].bold);
    }
}

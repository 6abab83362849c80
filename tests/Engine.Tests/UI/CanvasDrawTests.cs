/*
 * Verifies the list of paint calls a canvas produces, without putting pixels on a screen. Each
 * test builds widgets with UIFactory, runs a frame where layout is needed, then calls Draw on the
 * UIScript and inspects the recorded calls. A call carries its kind, rectangle, colour, text runs
 * and fill, so order, clipping and sizes can be compared as plain values. Expected rectangles are
 * in pixels of the default 1920 by 1080 window, whose centre is (960, 540).
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;

namespace KartRace.Engine.Tests.UI;

/// <summary>What a canvas asks the painter to draw: order, alpha, clipping, scaled text, fills.</summary>
public class CanvasDrawTests
{
    /// <summary>
    /// Shortens a call to a string so that a whole drawing order fits in one array comparison. Text
    /// runs are joined, because rich text can split one label into several; other kinds keep only
    /// their name.
    /// </summary>
    private static string Describe(PaintCall c) => c.Kind switch
    {
        "text" => "text:" + string.Concat(c.Runs!.Select(r => r.text)),
        "sprite" => $"sprite:{c.Color.ToBytes()}",
        _ => c.Kind,
    };

    [Fact]
    public void Draw_ParentsFirst_LaterSiblingsOnTop_CanvasesBySortOrder()
    {
        using var ui = new UIScript();
        // Created first but sorted last, so a canvas order that followed creation would fail the
        // test.
        var top = UIFactory.CreateCanvas("Menu", sortOrder: 5);
        UIFactory.CreateText(top.transform, "Title", "menu");
        var hud = UIFactory.CreateCanvas("Hud", sortOrder: 0);
        var panel = UIFactory.CreatePanel(hud.transform, "Panel", Color.black);
        UIFactory.CreateButton(panel.transform, "Go", "go");
        UIFactory.CreateText(hud.transform, "Later", "later");
        ui.Frames(1);

        var calls = ui.Draw().Calls.Select(Describe).ToArray();

        Assert.Equal(["sprite:(0, 0, 0, 255)", $"sprite:{UIFactory.theme.button.ToBytes()}", "text:go", "text:later", "text:menu"], calls);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesIntoEveryColour_AndZeroSkipsTheSubtree()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel", new Color(1, 1, 1, 0.8f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var inner = UIFactory.CreateRect(panel.transform, "Inner");
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIFactory.CreateText(inner.transform, "Label", "x");
        ui.Frames(1);

        var calls = ui.Draw().Calls;
        // The panel's colour alpha times its group: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, calls[0].Color.a, 4);
        // The two groups multiply, 0.5 × 0.5 = 0.25. The panel's own 0.8 belongs to its image and
        // isn't passed down, or this would be 0.2.
        Assert.Equal(0.25f, calls[1].Runs![0].color.a, 4);

        group.alpha = 0f;
        Assert.Empty(ui.Draw().Calls);
    }

    [Fact]
    public void Mask_ClipsItsSubtree_AndSkipsWhatLiesOutside()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var outer = UIFactory.CreateRect(canvas.transform, "Outer", new Vector2(400, 400));
        outer.gameObject.AddComponent<RectMask2D>();
        var inner = UIFactory.CreateRect(outer.transform, "Inner", new Vector2(400, 400));
        inner.anchoredPosition = new Vector2(200, 0);
        inner.gameObject.AddComponent<RectMask2D>();
        UIFactory.CreateImage(inner.transform, "Visible", Color.white, size: new Vector2(50, 50));
        var gone = UIFactory.CreateImage(inner.transform, "Outside", Color.red, size: new Vector2(50, 50));
        // Puts the image at x 835 to 885, left of the inner mask, which starts at 960. It is still
        // within the outer mask, so only the inner one can rule it out.
        gone.rectTransform.anchoredPosition = new Vector2(-300, 0);
        ui.Frames(1);

        var calls = ui.Draw().Calls;

        // Each mask's push has its pop after the subtree, and the single sprite is the visible
        // image.
        Assert.Equal(["push", "push", "sprite", "pop", "pop"], calls.Select(c => c.Kind));
        // Outer is 400 wide around 960, so it starts at 760. Inner sits 200 further right, from
        // 960 to 1360, and is cut at outer's right edge, 1160, which leaves a width of 200.
        Assert.Equal(new RectF(760, 340, 400, 400), calls[0].Rect);
        Assert.Equal(new RectF(960, 340, 200, 400), calls[1].Rect); // the inner mask cut by the outer one
    }

    [Theory]
    [InlineData(1920, 1080, 30f)]
    [InlineData(1280, 720, 20f)]
    public void TextSize_ScalesWithTheCanvas(int width, int height, float pixelSize)
    {
        using var ui = new UIScript(width, height);
        var canvas = UIFactory.CreateCanvas("Canvas");
        UIFactory.CreateText(canvas.transform, "T", "a <size=60>b</size>", fontSize: 30);
        ui.Frames(1);
        var runs = ui.Draw().Calls.Single().Runs!;
        // At 1280 by 720 the canvas scale is 2/3, so 30 becomes 20 and the tagged 60 becomes 40.
        // An explicit size tag must scale just like the base size.
        Assert.Equal(pixelSize, runs[0].size, 3);
        Assert.Equal(pixelSize * 2f, runs[1].size, 3);
    }

    [Fact]
    public void BestFit_PicksTheLargestSizeThatFits()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var text = UIFactory.CreateText(canvas.transform, "T", "twenty characters!!!", size: new Vector2(200, 100));
        text.bestFit = true;
        text.minSize = 5;
        text.maxSize = 80;
        text.wrap = false;
        ui.Frames(1);

        var call = ui.Draw().Calls.Single();
        // Fixed advance 0.5 per character: 20 characters fit 200 pixels at size 20.
        Assert.Equal(20f, call.Runs![0].size, 3);
        Assert.Equal(20f, text.resolvedFontSize, 3);

        // On one line these 19 characters would stop at about size 21; breaking at the spaces
        // shortens the lines, which leaves room for larger text. Draw is called again because that
        // is where the size is worked out.
        text.wrap = true;
        text.text = "aaaa bbbb cccc dddd";
        ui.Draw();
        Assert.InRange(text.resolvedFontSize, 21f, 80f);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 45f, 1)]
    [InlineData(30f, 20f, 2)] // the space at the wrap is dropped
    [InlineData(12f, 10f, 4)] // a word wider than the line is cut between characters
    public void PreferredSize_WrapsAsThePainterDoes(float wrapWidth, float width, int lines)
    {
        using var ui = new UIScript();
        var text = UIFactory.CreateText(UIFactory.CreateCanvas("Canvas"), "T", "aaaa bbbb", fontSize: 10);
        var size = text.GetPreferredSize(wrapWidth, new FixedAdvanceMetrics());
        // At size 10 a character is 5 wide. Nine of them make 45; at a limit of 30 each word takes
        // its own line of 20; at 12 only two characters fit, so both words break in two and give
        // four lines of 10.
        Assert.Equal(width, size.X, 3);
        Assert.Equal(lines * 10 * TextLayout.LineSpacing, size.Y, 3);
    }

    [Fact]
    public void Image_HandsItsFillToThePainter_AndKeepsAspectWhenAsked()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var image = UIFactory.CreateImage(canvas.transform, "Ring", Color.white, UISprites.circle, new Vector2(400, 200));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.25f;
        image.fillOrigin = 2;
        image.preserveAspect = true;
        ui.Frames(1);

        var call = ui.Draw().Calls.Single();
        Assert.Equal(new ImageFill(FillMethod.Radial360, 0.25f, 2, true), call.Fill);
        // The square sprite keeps its shape inside 400 by 200, so it shrinks to 200 by 200 around
        // the centre: x = 960 - 100, y = 540 - 100.
        Assert.Equal(new RectF(860, 440, 200, 200), call.Rect);

        image.fillAmount = 0f;
        Assert.Empty(ui.Draw().Calls);
        // The fill is restored first, so that only the disabled image can explain the empty
        // result.
        image.fillAmount = 1f;
        image.enabled = false;
        Assert.Empty(ui.Draw().Calls);
    }
}

/*
 * Places rects on a canvas laid out in 1920x1080 units and compares their screenRect with
 * rectangles worked out by hand. Anchored positions count upwards, but screenRect counts y down
 * from the top of the window, so each expected y is flipped. The table test covers anchors, pivot
 * and size; the others cover scale, a window resize and a move made through the transform.
 * AssertRect does the rectangle comparisons.
 */
using System.Numerics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;

namespace KartRace.Engine.Tests.UI;

/// <summary>Anchors, pivot and size give the expected window rectangles at two window sizes, for a 1920x1080 layout.</summary>
public class RectTransformLayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle at 1920x1080 (x, y down, w, h).
    // At 1280x720 the scaler gives 2/3 of a pixel per unit, so the same rectangle scaled by 2/3.
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [860, 490, 200, 100] },
        { "touch area at the lower-left", [0, 0, 0, 0, 0.5f, 0.5f, 150, 150, 200, 200], [50, 830, 200, 200] },
        { "top-right corner, pivot at the corner", [1, 1, 1, 1, 1, 1, -20, -20, 300, 80], [1600, 20, 300, 80] },
        { "stretched, inset 10", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [10, 10, 1900, 1060] },
        { "bottom bar stretched across", [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 120], [0, 960, 1920, 120] },
        { "top-left, pivot top-left", [0, 1, 0, 1, 0, 1, 40, -40, 400, 100], [40, 40, 400, 100] },
        { "middle half by anchors", [0.25f, 0.25f, 0.75f, 0.75f, 0.5f, 0.5f, 0, 0, 0, 0], [480, 270, 960, 540] },
        { "right edge column, moved down", [1, 0, 1, 1, 1, 0.5f, 0, -100, 250, -200], [1670, 200, 250, 880] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenRect_MatchesTable_AtBothWindowSizes(string name, float[] setup, float[] expected)
    {
        // Both window sides shrink by the same factor, 1280/1920 = 720/1080 = 2/3, so a single k
        // serves for x, y, width and height.
        foreach (var (w, h, k) in new[] { (1920, 1080, 1f), (1280, 720, 2f / 3f) })
        {
            // Declared inside the loop, so each window size gets its own UI, disposed before the
            // next one starts.
            using var ui = new UIScript(w, h);
            var canvas = UIFactory.CreateCanvas("Canvas");
            var rt = UIFactory.CreateRect(canvas.transform, name);
            rt.anchorMin = new Vector2(setup[0], setup[1]);
            rt.anchorMax = new Vector2(setup[2], setup[3]);
            rt.pivot = new Vector2(setup[4], setup[5]);
            rt.anchoredPosition = new Vector2(setup[6], setup[7]);
            // sizeDelta is added to the span of the anchors. For the right edge column the height
            // is 1080 - 200 = 880; its centre lies 100 below the middle, at 640 down, so the top
            // is 640 - 440 = 200.
            rt.sizeDelta = new Vector2(setup[8], setup[9]);
            ui.Frames(1);

            AssertRect(new RectF(expected[0] * k, expected[1] * k, expected[2] * k, expected[3] * k), rt.screenRect, $"{name} at {w}x{h}");
            // The canvas keeps its size in layout units at both window sizes; the scale shows up
            // in screenRect alone.
            Assert.Equal(new Vector2(1920, 1080), canvas.size);
        }
    }

    [Fact]
    public void ScreenRect_ScalesAboutThePivot_AndChildrenFollow()
    {
        using var ui = new UIScript(1920, 1080);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var parent = UIFactory.CreateRect(canvas.transform, "Parent", new Vector2(400, 400));
        // Halved about its centred pivot, the 400-unit square covers 200 pixels around (960, 540),
        // from 860 to 1060 across and 440 to 640 down.
        parent.scale = new Vector2(0.5f, 0.5f);
        var child = UIFactory.CreateRect(parent.transform, "Child");
        child.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));

        // No frame is run after the rects are set up, so screenRect has to be right as soon as it
        // is read.
        AssertRect(new RectF(860, 440, 200, 200), parent.screenRect, "parent");
        // The child's corner sits on the parent's scaled corner (1060, 440). Its 100 units shrink
        // to 50 pixels, giving x = 1060 - 50 = 1010, while its own size stays 100.
        AssertRect(new RectF(1010, 440, 50, 50), child.screenRect, "child in the parent's top-right corner");
        Assert.Equal(new Vector2(100, 100), child.size);
    }

    [Fact]
    public void ScreenRect_FollowsTheWindow_WhenItIsResized()
    {
        using var ui = new UIScript(1920, 1080);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var corner = UIFactory.CreateRect(canvas.transform, "Corner");
        // Anchor and pivot are both the lower-right corner: the right edge is at 1920 - 10 = 1910
        // and the bottom at 1080 - 10 = 1070, so the rectangle starts at (1810, 1020).
        corner.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
        AssertRect(new RectF(1810, 1020, 100, 50), corner.screenRect, "before");

        ui.Step("resize to 1280x720", () => ui.Input.SetScreenSize(1280, 720));
        float k = 2f / 3f;
        AssertRect(new RectF(1810 * k, 1020 * k, 100 * k, 50 * k), corner.screenRect, "after");
    }

    [Fact]
    public void MovingTheTransform_MovesTheElementFromItsAnchor()
    {
        using var ui = new UIScript(1920, 1080);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var strip = UIFactory.CreateRect(canvas.transform, "Strip");
        strip.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));

        // What a tween of the local x does: the world page strip slides two pages to the left.
        strip.transform.localPosition = new System.Numerics.Vector3(-800, 0, 0);

        // Anchor and pivot are both centred here, so the local position and the anchored position
        // are the same number. The left edge becomes 960 - 800 - 50 = 110.
        Assert.Equal(new Vector2(-800, 0), strip.anchoredPosition);
        AssertRect(new RectF(110, 490, 100, 100), strip.screenRect, "moved by its transform");
    }

    private static void AssertRect(RectF expected, RectF actual, string what)
    {
        // Allows for rounding, since 2/3 has no exact float value. The bound is far below a pixel,
        // and a NaN side fails because its comparison is false.
        const float tol = 0.01f;
        bool ok = MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol &&
                  MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}

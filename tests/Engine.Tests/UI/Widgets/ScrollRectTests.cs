/*
 * Scrolls a list of buttons by drag, wheel and normalized position, and checks where the content
 * ends up. List builds the view after UIScript has started its host, and each row's button adds
 * its number to a shared click list. Tests run two frames before measuring, so that the layout has
 * placed the rows. The content's anchored Y is 0 at the top and grows as the list scrolls down.
 */
using System.Numerics;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Widgets;

/// <summary>A long list scrolls by drag and wheel inside its edges, and a drag is not a click on a row.</summary>
public class ScrollRectTests
{
    /// <summary>
    /// The view is 416 high, of which 400 shows content, as the edge positions tested below depend
    /// on. Rows are 100 high with no spacing, so 30 rows make 3000.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content, List<int> Clicks) List(int rows)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var scroll = UIFactory.CreateScrollView(canvas.transform, "List", out var content, spacing: 0, size: new Vector2(500, 416));
        var clicks = new List<int>();
        for (int i = 0; i < rows; i++)
        {
            // A for loop's variable is shared by all its lambdas, so each row needs its own copy
            // to report its own number.
            int row = i;
            UIFactory.CreateButton(content.transform, $"Row{i}", $"Row {i}", () => clicks.Add(row), new Vector2(0, 100));
        }
        return (scroll, content, clicks);
    }

    [Fact]
    public void Content_SizesItselfToItsRows_AndStartsAtTheTop()
    {
        using var ui = new UIScript();
        var (scroll, content, _) = List(30);
        ui.Frames(2);
        Assert.Equal(3000f, content.size.Y, 2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Drag_ScrollsWithoutClickingTheRowItStartedOn()
    {
        using var ui = new UIScript();
        var (scroll, content, clicks) = List(30);
        // Without inertia the content stays where the drag leaves it, so its offset can be
        // compared with the drag length.
        scroll.inertia = false;
        ui.Frames(2);
        var start = UIScript.Center(content.transform.GetChild(2).gameObject.GetComponent<RectTransform>()!);

        // The drag starts on row 2 and moves the content up by 300, three rows of 100, so the same
        // screen point then lies over row 5.
        ui.Drag(start, start - new Vector2(0, 300)).Frames(2)
          .Check("moved up by the drag", () => MathF.Abs(content.anchoredPosition.Y - 300f) < 1f)
          .Check("no row clicked", () => clicks.Count == 0)
          .Click(start).Check("a plain tap still clicks the row under it", () => clicks.SequenceEqual([5]));
    }

    [Fact]
    public void Wheel_AndNormalizedPosition_StayInsideTheEdges()
    {
        using var ui = new UIScript();
        var (scroll, content, _) = List(30);
        scroll.movementType = ScrollMovement.Clamped;
        ui.Frames(2).MoveTo(UIScript.Center(scroll.gameObject.GetComponent<RectTransform>()!));

        ui.Step("wheel up at the top", () => ui.Input.State.MouseScroll = new Vector2(0, 3))
          .Check("clamped at the top", () => content.anchoredPosition.Y == 0f)
          .Step("wheel down two notches", () => ui.Input.State.MouseScroll = new Vector2(0, -2))
          .Check("down by two notches", () => MathF.Abs(content.anchoredPosition.Y - 2 * scroll.scrollSensitivity) < 0.5f);

        // Normalized position 1 is the top and 0 the bottom. The content can travel 3000 - 400 =
        // 2600, so 0 gives 2600 and 0.5 gives 1300.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(3000f - 400f, content.anchoredPosition.Y, 1);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(1300f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ElasticPull_SpringsBack_AndAFlingGlidesToAStop()
    {
        using var ui = new UIScript();
        var (scroll, content, _) = List(30);
        ui.Frames(2);
        var c = UIScript.Center(scroll.gameObject.GetComponent<RectTransform>()!);

        // Dragging down at the top pulls the content past its edge, which shows as a negative Y
        // until it springs back.
        ui.Drag(c, c + new Vector2(0, 200)).Check("pulled past the top", () => content.anchoredPosition.Y < -1f)
          .Frames(60).Check("sprung back", () => MathF.Abs(content.anchoredPosition.Y) < 1f);

        // Three steps over 300 pixels move 100 pixels a frame, so the content still has speed at
        // release and must glide on before its velocity reaches exactly zero.
        ui.Drag(c, c - new Vector2(0, 300), steps: 3);
        float afterDrag = content.anchoredPosition.Y;
        ui.Frames(5).Check("keeps gliding", () => content.anchoredPosition.Y > afterDrag + 1f)
          .Frames(300).Check("stopped", () => scroll.velocity == Vector2.Zero);
    }
}

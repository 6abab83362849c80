/*
 * Builds small layouts on a 1920x1080 canvas and checks which element receives a click, a touch or
 * a direct raycast at a computed point. Most tests drive input through UIScript and count
 * callbacks; the raycast tests ask EventSystem.current for the full hit list instead. Positions
 * given to Place run upwards from the anchor, while pointer positions run downwards from the top
 * of the window, so the expected points depend on that flip. Changing a size or offset means
 * working out the clicked points again.
 */
using KartRace.Engine.InputSystem;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI;

/// <summary>What the pointer hits: the topmost element in draw order, through canvas groups, masks and canvases.</summary>
public class HitTestTests
{
    /// <summary>
    /// Both buttons are 400x200 and centred vertically: Bottom spans x 760 to 1160, Top 860 to
    /// 1260, so they share 860 to 1160. The array is captured by both callbacks, so the returned
    /// Clicks keeps counting after this method returns.
    /// </summary>
    private static (Button Bottom, Button Top, int[] Clicks) OverlappingButtons(Canvas canvas)
    {
        int[] clicks = new int[2];
        var bottom = UIFactory.CreateButton(canvas.transform, "Bottom", "Bottom", () => clicks[0]++);
        bottom.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var top = UIFactory.CreateButton(canvas.transform, "Top", "Top", () => clicks[1]++);
        top.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(400, 200));
        return (bottom, top, clicks);
    }

    [Fact]
    public void Click_OnOverlappingButtons_GoesToTheLaterSibling()
    {
        using var ui = new UIScript();
        var (bottom, top, clicks) = OverlappingButtons(UIFactory.CreateCanvas("Canvas"));

        // x = 1000 lies in the shared strip, while x = 800 lies left of Top's edge at 860 and can
        // reach Bottom alone.
        ui.Click(new Vector2(1000, 540), "click where both overlap")
          .Check("the top button ran", () => clicks[1] == 1)
          .Check("the one beneath did not", () => clicks[0] == 0)
          .Click(new Vector2(800, 540), "click the part only the bottom one covers")
          .Check("the bottom button ran", () => clicks[0] == 1);

        // First sibling means drawn first, so Top now lies beneath Bottom although neither has
        // moved.
        top.transform.SetAsFirstSibling();
        // Counts carry over from the earlier clicks: Bottom goes from 1 to 2 and Top must stay at
        // 1.
        ui.Click(new Vector2(1000, 540), "click the overlap after reordering")
          .Check("now the other one is on top", () => clicks[0] == 2 && clicks[1] == 1);
    }

    // interactable, blocksRaycasts of a group on the top button -> clicks of (bottom, top)
    [Theory]
    [InlineData(true, true, 0, 1)]
    [InlineData(false, true, 0, 0)] // the inert button still catches the click
    [InlineData(false, false, 1, 0)] // the click passes through to the one beneath
    [InlineData(true, false, 1, 0)]
    public void Click_ThroughCanvasGroup_BlocksOrPassesAsSet(bool interactable, bool blocksRaycasts, int bottomClicks, int topClicks)
    {
        using var ui = new UIScript();
        var (_, top, clicks) = OverlappingButtons(UIFactory.CreateCanvas("Canvas"));
        var group = top.gameObject.AddComponent<CanvasGroup>();
        group.interactable = interactable;
        group.blocksRaycasts = blocksRaycasts;

        // Falls where both buttons overlap, so the counts tell a click swallowed by Top (0, 0)
        // from one passed down to Bottom (1, 0).
        ui.Click(new Vector2(1000, 540));

        Assert.Equal(bottomClicks, clicks[0]);
        Assert.Equal(topClicks, clicks[1]);
    }

    [Fact]
    public void CanvasGroup_IgnoringParents_InteractsInsideAnInertPanel()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreateRect(canvas.transform, "Panel", new Vector2(800, 600));
        panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
        int clicks = 0;
        var button = UIFactory.CreateButton(panel.transform, "Button", "Go", () => clicks++);
        // Clicked before the button has a group of its own, to show that the panel's setting
        // reaches its children; otherwise the second check would prove nothing.
        ui.Click(button.rectTransform).Check("inert panel: no click", () => clicks == 0);

        // The new group keeps its default interactable value, so the click below also relies on
        // that default letting clicks through.
        button.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        ui.Click(button.rectTransform).Check("own group ignoring the parent: click", () => clicks == 1);
    }

    [Fact]
    public void RaycastAll_ReturnsEveryElementUnderThePoint_TopmostFirst_WithTags()
    {
        using var ui = new UIScript();
        // Around the centre, Pad spans x 660 to 1260, Left 810 to 1110 and Overlay 910 to 1010, so
        // the point (960, 540) lies within all three.
        var hud = UIFactory.CreateCanvas("Hud", sortOrder: 0);
        var pad = UIFactory.CreateImage(hud.transform, "Pad", Color.grey, size: new Vector2(600, 600));
        pad.tag = "Pad";
        var left = UIFactory.CreateImage(pad.transform, "Left", Color.red, size: new Vector2(300, 300));
        left.tag = "Left";
        var label = UIFactory.CreateText(left.transform, "Label", "<");
        // Label is a child of Left and would draw above it; switched off as a target, it must be
        // missing from the hits.
        label.raycastTarget = false;
        // A later sibling of Left with the same size, so it would come before Left in the list if
        // inactive objects were hit.
        var hidden = UIFactory.CreateImage(pad.transform, "Hidden", Color.blue, size: new Vector2(300, 300));
        hidden.gameObject.SetActive(false);
        var menu = UIFactory.CreateCanvas("Menu", sortOrder: 5);
        // Fully transparent yet expected as the first hit: alpha plays no part, and the canvas
        // with sort order 5 comes before the one with 0.
        var overlay = UIFactory.CreateImage(menu.transform, "Overlay", Color.clear, size: new Vector2(100, 100));
        overlay.tag = "Overlay";
        ui.Frames(1);

        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new Vector2(960, 540), hits);

        Assert.Equal(["Overlay", "Left", "Pad"], hits.Select(h => h.tag).ToArray());
        Assert.Equal(5, hits[0].sortOrder);
        Assert.Same(left, hits[1].graphic);

        // x = 1160 is past Left's edge at 1110 but inside Pad. The list is reused, so finding just
        // "Pad" also shows that RaycastAll replaces earlier results.
        EventSystem.current.RaycastAll(new Vector2(960 + 200, 540), hits);
        Assert.Equal(["Pad"], hits.Select(h => h.tag).ToArray());

        EventSystem.current.RaycastAll(new Vector2(10, 10), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Raycast_OutsideAMask_MissesTheMaskedChildren()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // The mask spans x 860 to 1060 and Wide 460 to 1460. Window has no graphic, so the single
        // hit at the centre is Wide.
        var window = UIFactory.CreateRect(canvas.transform, "Window", new Vector2(200, 200));
        window.gameObject.AddComponent<RectMask2D>();
        var wide = UIFactory.CreateImage(window.transform, "Wide", Color.white, size: new Vector2(1000, 100));
        ui.Frames(1);
        var hits = new List<RaycastResult>();

        EventSystem.current!.RaycastAll(new Vector2(960, 540), hits);
        Assert.Single(hits);
        EventSystem.current.RaycastAll(new Vector2(960 + 300, 540), hits);
        Assert.Empty(hits);
        // Guards the empty result: Wide's own rectangle does cover x = 1260, so the miss comes
        // from the mask and not from the layout.
        Assert.True(wide.rectTransform.screenRect.Contains(new Vector2(960 + 300, 540)));
    }

    [Fact]
    public void Touches_EachHitWhatIsUnderThem()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var downs = new List<string>();
        foreach (var (name, x) in new[] { ("Left", 200f), ("Forward", 1700f) })
        {
            var area = UIFactory.CreateImage(canvas.transform, name, Color.white, size: new Vector2(200, 200));
            // Anchored at the lower-left with a centred pivot, so y = 150 upwards is 1080 - 150 =
            // 930 in window coordinates, where the touches land.
            area.rectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, 150), new Vector2(200, 200));
            var trigger = area.gameObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerDown, _ => downs.Add(name + " down"));
            trigger.AddListener(EventTriggerType.PointerUp, _ => downs.Add(name + " up"));
        }
        // The live list behind the simulated input: touches stay in it between steps until the
        // test edits them.
        var touches = ui.Input.State.ExtraTouches;

        ui.Step("two fingers land", () =>
        {
            touches.Add(new Touch(1, new Vector2(200, 930), Vector2.Zero, TouchPhase.Began));
            touches.Add(new Touch(2, new Vector2(1700, 930), Vector2.Zero, TouchPhase.Began));
        })
        .Check("both areas pressed", () => downs.SequenceEqual(["Left down", "Forward down"]))
        .Step("the left finger lifts", () =>
        {
            // The with expression makes a new value, so it has to be stored back at its index. The
            // second finger is set to Stationary because it would otherwise still read Began.
            touches[0] = touches[0] with { phase = TouchPhase.Ended };
            touches[1] = touches[1] with { phase = TouchPhase.Stationary };
        })
        .Check("only the left area released", () => downs.Count == 3 && downs[2] == "Left up");
    }
}

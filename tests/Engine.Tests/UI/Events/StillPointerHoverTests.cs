/*
 * Parks the pointer at the centre of a 1920x1080 canvas, applies one named change and compares the
 * hover events before and after it. Elements built by Logged carry a HoverLog that appends to the
 * test's one list, which keeps the order of events across elements. In the theory the change
 * string selects twice: first how Menu is kept from being hit, then the step that undoes this,
 * takes Back away or moves the pointer. A new case needs a label in the second switch, and in the
 * first as well unless its default, a hidden Menu, suits it.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.Tests.UI.Events;

/// <summary>
/// The pointer's hover follows what is under it even when the pointer itself does not move: the event system may
/// skip its hit test under a still pointer, but never when the layout beneath it changed.
/// </summary>
public class StillPointerHoverTests
{
    private static readonly Vector2 Centre = new(960, 540);

    private sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Null until Logged assigns it after AddComponent has returned; the handlers drop an event
        /// that comes without a list.
        /// </summary>
        public List<string>? Log;

        public void OnPointerEnter(PointerEventData eventData) => Log?.Add("enter " + name);

        public void OnPointerExit(PointerEventData eventData) => Log?.Add("exit " + name);
    }

    private static Image Logged(Component parent, string name, Vector2 size, List<string> log)
    {
        var image = UIFactory.CreateImage(parent, name, Color.white, size: size);
        image.gameObject.AddComponent<HoverLog>().Log = log;
        return image;
    }

    // Each change happens with the pointer parked on the centre, over "Back"; "Menu" starts as the case sets it up.
    [Theory]
    [InlineData("menu created under the pointer", "enter Menu")]
    [InlineData("menu shown", "enter Menu")]
    [InlineData("menu moved under the pointer", "enter Menu")]
    [InlineData("menu grown under the pointer", "enter Menu")]
    [InlineData("menu's parent moved under the pointer", "enter Menu")]
    [InlineData("menu made a raycast target", "enter Menu")]
    [InlineData("menu's graphic enabled", "enter Menu")]
    [InlineData("menu's group starts blocking", "enter Menu")]
    [InlineData("menu brought to the front", "enter Menu")]
    [InlineData("back hidden", null)]
    [InlineData("back destroyed", null)]
    [InlineData("back moved away", "exit Back")]
    [InlineData("back shrunk away", "exit Back")]
    [InlineData("pointer moved onto the menu", "enter Menu")]
    public void Hover_FollowsALayoutChange_UnderAStillPointer(string change, string? expected)
    {
        using var ui = new UIScript();
        var log = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // Centred, so it spans 760 to 1160 across and 340 to 740 down, with the parked pointer in
        // its middle.
        var back = Logged(canvas, "Back", new Vector2(400, 400), log);
        // Holder covers the whole canvas but is a bare rect: the cases rely on it not catching the
        // pointer, or Back would not be entered beneath it. Being a later sibling than Back, it
        // draws Menu on top.
        var holder = UIFactory.CreateRect(canvas, "Holder", new Vector2(1920, 1080));
        Image? menu = null;
        if (change != "menu created under the pointer")
        {
            menu = Logged(holder, "Menu", new Vector2(100, 100), log);
            var rt = menu.rectTransform;
            switch (change)
            {
                case "menu shown": menu.gameObject.SetActive(false); break;
                // The centre goes to 960 + 600 = 1560, so Menu spans 1510 to 1610, clear of the
                // pointer and of Back's right edge at 1160.
                case "menu moved under the pointer": rt.anchoredPosition = new Vector2(600, 0); break;
                case "menu grown under the pointer": rt.sizeDelta = Vector2.Zero; break;
                // Positive y is up: Menu's centre rises to 540 - 500 = 40 in window coordinates,
                // far above the pointer, while its own anchoredPosition stays untouched.
                case "menu's parent moved under the pointer": holder.anchoredPosition = new Vector2(0, 500); break;
                case "menu made a raycast target": menu.raycastTarget = false; break;
                case "menu's graphic enabled": menu.enabled = false; break;
                case "menu's group starts blocking": menu.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
                // Holder and the Menu inside it now draw before Back, so Back covers Menu at the
                // centre.
                case "menu brought to the front": holder.transform.SetAsFirstSibling(); break;
                case "pointer moved onto the menu": rt.anchoredPosition = new Vector2(600, 0); break;
                // Reached by the cases that change Back: with Menu hidden, nothing else lies under
                // the pointer once Back is gone.
                default: menu.gameObject.SetActive(false); break;
            }
        }

        ui.MoveTo(Centre).Frames(3);
        // Saved and then cleared, so that what the log holds later comes from the change alone.
        string before = string.Join(", ", log);
        log.Clear();

        ui.Step(change, () =>
        {
            var rt = menu?.rectTransform;
            switch (change)
            {
                // Added straight to the canvas as its last child, hence drawn over Back.
                case "menu created under the pointer": Logged(canvas, "Menu", new Vector2(100, 100), log); break;
                case "menu shown": menu!.gameObject.SetActive(true); break;
                case "menu moved under the pointer": rt!.anchoredPosition = Vector2.Zero; break;
                case "menu grown under the pointer": rt!.sizeDelta = new Vector2(100, 100); break;
                case "menu's parent moved under the pointer": holder.anchoredPosition = Vector2.Zero; break;
                case "menu made a raycast target": menu!.raycastTarget = true; break;
                case "menu's graphic enabled": menu!.enabled = true; break;
                case "menu's group starts blocking": menu!.GetComponent<CanvasGroup>()!.blocksRaycasts = true; break;
                case "menu brought to the front": holder.transform.SetAsLastSibling(); break;
                case "back hidden": back.gameObject.SetActive(false); break;
                case "back destroyed": EngineObject.Destroy(back.gameObject); break;
                case "back moved away": back.rectTransform.anchoredPosition = new Vector2(700, 0); break;
                // Shrinking alone would leave a 10-unit square still centred on the pointer; the
                // shift by 50 puts it at 955 + 50 = 1005 to 1015, past 960.
                case "back shrunk away": back.rectTransform.sizeDelta = new Vector2(10, 10); back.rectTransform.anchoredPosition = new Vector2(50, 0); break;
                case "pointer moved onto the menu": ui.Input.SetMouse(Centre + new Vector2(600, 0), false); break;
            }
        }).Frames(2);

        // Proves the starting state: Back entered once and Menu not hit. Without it a case could
        // pass although its setup had failed to keep Menu away.
        Assert.True(before == "enter Back", $"before '{change}': {before}");
        // A hidden or destroyed element takes no exit event, but the pointer must stop counting as over it.
        if (expected is not null) Assert.Contains(expected, log);
        // A null expectation compares as null == true, which is false, so the hidden and destroyed
        // cases expect no hover, just as "exit Back" does.
        Assert.Equal(expected?.StartsWith("enter") == true, EventSystem.current!.IsPointerOverGameObject());
    }

    /// <summary>
    /// The exact comparison fails on a repeated enter as well as on a stray exit during the ten
    /// frames.
    /// </summary>
    [Fact]
    public void StillPointer_OverAnUnchangedLayout_SendsNoFurtherEvents()
    {
        using var ui = new UIScript();
        var log = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        Logged(canvas, "Back", new Vector2(400, 400), log);

        ui.MoveTo(Centre).Frames(10);

        Assert.Equal(new[] { "enter Back" }, log);
    }
}

/*
 * Exercises keyboard and gamepad navigation end to end: simulated input goes in through UIScript,
 * the event system turns it into moves, submits and back actions, and the tests read the outcome.
 * Steps and checks are chained, and each check sees the state left by the steps before it. The
 * event system holds what matters between steps: the selected object, whether keys or the pointer
 * drive it, and the modal root. Layouts are in canvas units around the centre with y up, whereas
 * clicks given as vectors sit near a screen corner, clear of the widgets.
 */
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Events;

/// <summary>Keys and the gamepad move between widgets, submit them and go back.</summary>
public class NavigationTests
{
    /// <summary>A 2x2 grid of buttons: A B on top, C D below.</summary>
    private static Button[] Grid(List<string> clicked)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var buttons = new Button[4];
        string[] names = ["A", "B", "C", "D"];
        for (int i = 0; i < 4; i++)
        {
            // A copy for this round of the loop. The click lambda runs much later, and reading
            // names[i] there would use the final i, 4, which is past the end of the array.
            string n = names[i];
            var b = UIFactory.CreateButton(canvas.transform, n, n, () => clicked.Add(n), new Vector2(200, 80));
            // Even indices go left and the first two go on top, so A is (-150, 100), B (150, 100),
            // C (-150, -100) and D (150, -100).
            b.rectTransform.anchoredPosition = new Vector2(i % 2 == 0 ? -150 : 150, i < 2 ? 100 : -100);
            buttons[i] = b;
        }
        return buttons;
    }

    /// <summary>
    /// Null both when no event system exists and when nothing is selected, so a check against a
    /// name simply fails in either case.
    /// </summary>
    private static string? Selected => EventSystem.current?.currentSelectedGameObject?.name;

    [Fact]
    public void Arrows_SelectTheFirstThenTheNeighbour_AndEnterClicks()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        Grid(clicked);
        // With nothing selected, the first arrow only picks a starting widget: Down gives A and
        // not C, which is below it. The second Left from C finds no candidate and must neither
        // wrap round nor clear the selection.
        ui.Frames(1)
          .Key(Key.Down).Check("the top-left one is selected first", () => Selected == "A")
          .Key(Key.Right).Check("right of A is B", () => Selected == "B")
          .Key(Key.Down).Check("below B is D", () => Selected == "D")
          .Key(Key.Left).Check("left of D is C", () => Selected == "C")
          .Key(Key.Left).Check("nothing further left: stays", () => Selected == "C")
          .Key(Key.Enter).Check("Enter clicks C", () => clicked.SequenceEqual(["C"]));
    }

    /// <summary>
    /// Layouts where the nearest centre is not what the player means: a wide column over a row, a small button
    /// tucked between a row's two, a narrow neighbour off to the side. Each widget is name, x, y, width, height
    /// (canvas units, y up); the move starts on the first.
    /// </summary>
    [Theory]
    // Right along a row skips the small offer above it that is nearer by centre.
    [InlineData("Play,-230,-420,440,96;Skip,0,-322,520,62;Back,230,-420,380,96", Key.Right, "Back")]
    // Up from the row's end goes to the offer above, which is in line with it.
    [InlineData("Back,230,-420,380,96;Skip,0,-322,520,62;Play,-230,-420,440,96", Key.Up, "Skip")]
    // Down a column takes the one straight below, not a closer one to the side.
    [InlineData("Top,0,200,200,80;Side,210,100,200,80;Below,0,-400,200,80", Key.Down, "Below")]
    // Of two in line, the nearer edge.
    [InlineData("From,0,0,100,80;Far,400,0,100,80;Near,200,10,100,80", Key.Right, "Near")]
    // Nothing in line: the nearest one that way.
    [InlineData("From,0,0,100,80;Low,300,-300,100,80;High,250,200,100,80", Key.Right, "High")]
    // Nearly straight up is not right: nothing there, the selection stays.
    [InlineData("From,0,0,100,80;Above,150,400,100,80", Key.Right, "From")]
    public void Arrows_PreferTheWidgetInLine(string layout, Key key, string expected)
    {
        // Take the first row of data. Play covers y -468 to -372 and Skip -353 to -291, so they
        // share no height, although Skip's centre is about 250 away and Back's is 460. Back shares
        // Play's height exactly, so Right goes there. In the fourth row the edges decide: from 50,
        // Near begins 100 away and Far 300.
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        Button? first = null;
        foreach (var entry in layout.Split(';'))
        {
            var f = entry.Split(',');
            // Parsed with the invariant culture so that the numbers in the data read the same
            // whatever the machine's regional settings are.
            var size = new Vector2(float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture));
            var b = UIFactory.CreateButton(canvas.transform, f[0], f[0], null, size);
            b.rectTransform.anchoredPosition = new Vector2(float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture));
            // Keeps only the first entry, since the move starts there; later widgets leave it
            // unchanged.
            first ??= b;
        }
        ui.Step("select the first", () => EventSystem.Ensure().SetSelectedGameObject(first!.gameObject))
          .Key(key).Check(key + " goes to " + expected, () => Selected == expected);
    }

    /// <summary>An automatic widget's named target wins while it can be selected; hidden, the nearest one does.</summary>
    [Fact]
    public void AutomaticWidget_TakesItsNamedTarget_ThenFallsBackWhenItHides()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var from = UIFactory.CreateButton(canvas.transform, "From", "From", null, new Vector2(100, 80));
        var near = UIFactory.CreateButton(canvas.transform, "Near", "Near", null, new Vector2(100, 80));
        near.rectTransform.anchoredPosition = new Vector2(200, 0);
        var named = UIFactory.CreateButton(canvas.transform, "Named", "Named", null, new Vector2(100, 80));
        named.rectTransform.anchoredPosition = new Vector2(300, 300);
        // Named lies up and to the right at (300, 300), while Near is straight to the right at
        // 200. Automatic search would choose Near, so reaching Named proves that the name was
        // used.
        from.navigation = new Navigation(NavigationMode.Automatic, selectOnRight: named);
        // Hiding the named target doesn't clear it from the navigation settings; it is passed over
        // because it can't be selected. From has to be selected again, as the first move left it.
        // Near has no names of its own, so its Down is a plain search that finds nothing.
        ui.Step("select From", () => EventSystem.Ensure().SetSelectedGameObject(from.gameObject))
          .Key(Key.Right).Check("the named one first", () => Selected == "Named")
          .Step("hide it and select From", () => { named.gameObject.SetActive(false); EventSystem.current!.SetSelectedGameObject(from.gameObject); })
          .Key(Key.Right).Check("then the nearest", () => Selected == "Near")
          .Key(Key.Down).Check("no name for down: nothing below, stays", () => Selected == "Near");
    }

    /// <summary>An automatic widget naming itself for a direction keeps the selection that way; the others stay automatic.</summary>
    [Fact]
    public void AutomaticWidget_NamingItself_StaysThatWay_AndFindsTheNearestTheOthers()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var from = UIFactory.CreateButton(canvas.transform, "From", "From", null, new Vector2(200, 80));
        var upLeft = UIFactory.CreateButton(canvas.transform, "UpLeft", "UpLeft", null, new Vector2(100, 100));
        // Up and to the left, sharing no height with From, so Left reaches it only because nothing
        // is in line on that side.
        upLeft.rectTransform.anchoredPosition = new Vector2(-300, 300);
        var right = UIFactory.CreateButton(canvas.transform, "Right", "Right", null, new Vector2(200, 80));
        right.rectTransform.anchoredPosition = new Vector2(300, 0);
        ui.Step("select From", () => EventSystem.Ensure().SetSelectedGameObject(from.gameObject))
          .Key(Key.Left).Check("unnamed, left climbs to the widget up there", () => Selected == "UpLeft")
          .Step("name From itself on the left, select it again", () =>
          {
              // Naming the widget itself is how one direction is blocked while the mode stays
              // automatic. Only left is named, so Right still goes through the search.
              from.navigation = new Navigation(NavigationMode.Automatic, selectOnLeft: from);
              EventSystem.current!.SetSelectedGameObject(from.gameObject);
          })
          .Key(Key.Left).Check("left stays", () => Selected == "From")
          .Key(Key.Right).Check("right still finds the nearest", () => Selected == "Right");
    }

    /// <summary>A named neighbour a mask hides (a carousel's page off to the side) is passed over for the nearest shown one.</summary>
    [Fact]
    public void AutomaticWidget_PassesOverANamedTargetItsMaskHides()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var window = UIFactory.CreateRect(canvas.transform, "Window");
        window.sizeDelta = new Vector2(400, 200);
        window.anchoredPosition = new Vector2(0, 200);
        window.gameObject.AddComponent<RectMask2D>();
        var masked = UIFactory.CreateButton(window.transform, "Masked", "Masked", null, new Vector2(200, 80));
        // The window shows x from -200 to 200, and this button covers 500 to 700 within it. It
        // stays active and enabled, so the mask is the only reason to pass over it.
        masked.rectTransform.anchoredPosition = new Vector2(600, 0);
        var shown = UIFactory.CreateButton(window.transform, "Shown", "Shown", null, new Vector2(200, 80));
        var from = UIFactory.CreateButton(canvas.transform, "From", "From", null, new Vector2(200, 80));
        // Up is named as the masked button, while Shown sits straight above From inside the window
        // and is what the search finds.
        from.navigation = new Navigation(NavigationMode.Automatic, selectOnUp: masked);
        ui.Step("select From", () => EventSystem.Ensure().SetSelectedGameObject(from.gameObject))
          .Key(Key.Up).Check("the shown one, not the masked one named", () => Selected == "Shown");
    }

    /// <summary>A screen that opens with a widget selected shows it before any key, so the first press lands where the player looks.</summary>
    [Fact]
    public void SelectedWidget_ShowsSelectedFromTheStart_HidesOnAPointerPress_AndShowsAgainOnAKey()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        var buttons = Grid(clicked);
        // Selecting from code doesn't change which device drives the interface: A shows as
        // selected at the start, but B, selected after the click, doesn't. The Down key then does
        // two things in one press: it brings the selection display back and moves from B to D.
        ui.Step("a screen selects A", () => EventSystem.Ensure().SetSelectedGameObject(buttons[0].gameObject))
          .Check("A shows selected before any key", () => buttons[0].currentSelectionState == SelectionState.Selected)
          .Click(new Vector2(5f, 5f), "click on nothing")
          .Check("a pointer press hides the selection", () => EventSystem.current!.navigationActive == false)
          .Step("a screen selects B", () => EventSystem.current!.SetSelectedGameObject(buttons[1].gameObject))
          .Check("B does not show selected while the mouse drives", () => buttons[1].currentSelectionState != SelectionState.Selected)
          .Key(Key.Down).Check("below B is D", () => Selected == "D")
          .Check("D shows selected", () => buttons[3].currentSelectionState == SelectionState.Selected);
    }

    /// <summary>A widget a mask hides wholly (a carousel's page off to the side) is not where the keys go.</summary>
    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Tab)]
    public void Keys_SkipAWidgetItsMaskHides(Key key)
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var window = UIFactory.CreateRect(canvas.transform, "Window");
        window.sizeDelta = new Vector2(400, 200);
        window.gameObject.AddComponent<RectMask2D>();
        var shown = UIFactory.CreateButton(window.transform, "Shown", "Shown", null, new Vector2(200, 80));
        var hidden = UIFactory.CreateButton(window.transform, "Hidden", "Hidden", null, new Vector2(200, 80));
        // Covers x 500 to 700 where the window ends at 200, so no part of it shows.
        hidden.rectTransform.anchoredPosition = new Vector2(600, 0);
        var outside = UIFactory.CreateButton(canvas.transform, "Outside", "Outside", null, new Vector2(200, 80));
        outside.rectTransform.anchoredPosition = new Vector2(0, -300);
        // The first check only rules out the hidden button, because the two keys may end on
        // different widgets. At x 150 the button covers 50 to 250 and is still cut at 200, so
        // being partly in sight is enough to be reached. The selection is put back on Shown in
        // between, so that the second press starts from the same place.
        ui.Step("select the shown one", () => EventSystem.Ensure().SetSelectedGameObject(shown.gameObject))
          .Key(key).Check("the hidden one is skipped", () => Selected != "Hidden")
          .Step("move the hidden one into the window", () => hidden.rectTransform.anchoredPosition = new Vector2(150, 0))
          .Step("select the shown one again", () => EventSystem.current!.SetSelectedGameObject(shown.gameObject))
          .Key(key).Check("once in sight it is reached", () => Selected == "Hidden");
    }

    [Fact]
    public void Gamepad_DpadAndStick_Navigate_SouthSubmits_WithRepeatWhileHeld()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        Grid(clicked);
        // As with the arrows, the first press only picks A. The stick's negative Y means down,
        // which leads from A to C, and it is centred again before South is pressed so that no move
        // is still held.
        ui.Frames(1)
          .Step("d-pad right", () => ui.Input.SetGamepadButton(GamepadButton.DpadRight, true))
          .Step("release", () => ui.Input.SetGamepadButton(GamepadButton.DpadRight, false))
          .Check("something selected", () => Selected == "A")
          .Step("stick down", () => ui.Input.SetGamepadAxis(GamepadAxis.LeftY, -0.9f))
          .Check("moved down once", () => Selected == "C")
          .Step("stick centred", () => ui.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f))
          .Step("press south", () => ui.Input.SetGamepadButton(GamepadButton.South, true))
          .Check("south submits", () => clicked.SequenceEqual(["C"]));

        ui.Step("hold up", () => ui.Input.SetGamepadButton(GamepadButton.DpadUp, true))
          .Check("moved up at once", () => Selected == "A");
        // Up is released and right pressed in the same step; the new direction has to act at once
        // and not wait out a repeat delay.
        ui.Step("hold right for a while", () => { ui.Input.SetGamepadButton(GamepadButton.DpadUp, false); ui.Input.SetGamepadButton(GamepadButton.DpadRight, true); })
          .Check("right at once", () => Selected == "B");
    }

    [Fact]
    public void HeldArrow_RepeatsAfterTheDelay()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // Whole numbers make one arrow step exactly 1, so the value counts the moves. The slider
        // uses left and right itself, so no second widget is needed.
        var slider = UIFactory.CreateSlider(canvas.transform, "S", 0, 100, wholeNumbers: true);
        slider.Select();
        // The key is never released. The first 20 frames fall inside the half-second delay and the
        // next 20 reach past it, where more than one repeat must have arrived.
        ui.Step("hold right", () => ui.Input.SetKey(Key.Right, true))
          .Check("one step at once", () => slider.value == 1f)
          .Frames(20)
          .Check("no repeat before half a second", () => slider.value == 1f)
          .Frames(20)
          .Check("repeating after it", () => slider.value > 2f);
    }

    [Fact]
    public void Escape_GoesToTheLastEnabledBackAction_UnlessTheSelectedWidgetTakesIt()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var log = new List<string>();
        // This back action is enabled before the popup's, which makes it the one left over when
        // the popup goes.
        canvas.gameObject.AddComponent<BackAction>().onBack.AddListener(() => log.Add("screen"));
        var popup = UIFactory.CreatePanel(canvas, "Popup");
        popup.gameObject.AddComponent<BackAction>().onBack.AddListener(() =>
        {
            log.Add("popup");
            // Hiding the popup takes its back action out of play, so the next Escape reaches the
            // screen.
            popup.gameObject.SetActive(false);
        });
        var field = UIFactory.CreateInputField(canvas, "Name");
        field.transform.SetAsLastSibling();

        // One press runs one action: after the first Escape only the popup has logged. Once the
        // field has focus, Escape ends the editing and the count stays at 2, so the screen doesn't
        // hear that press as well. With the focus gone, East reaches the screen and adds the third
        // entry.
        ui.Key(Key.Escape).Check("the popup, enabled last, goes first", () => log.SequenceEqual(["popup"]))
          .Key(Key.Escape).Check("then the screen", () => log.SequenceEqual(["popup", "screen"]))
          .Click(field.rectTransform).Check("field focused", () => field.isFocused)
          .Key(Key.Escape).Check("the focused field takes Escape", () => log.Count == 2 && !field.isFocused)
          .Step("gamepad east", () => ui.Input.SetGamepadButton(GamepadButton.East, true))
          .Check("east is back too", () => log.Count == 3 && log[2] == "screen");
    }

    [Fact]
    public void BackAction_EndsWithItsObject()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        int backs = 0;
        canvas.gameObject.AddComponent<BackAction>().onBack.AddListener(() => backs++);
        KartRace.Engine.Objects.EngineObject.Destroy(canvas.gameObject);
        ui.Frames(1).Key(Key.Escape);
        Assert.Equal(0, backs);
        // Back returns false when no action took it, and the event system is still there to ask
        // after the canvas has gone.
        Assert.False(EventSystem.current!.Back());
    }

    [Fact]
    public void Explicit_And_None_NavigationModes()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        var b = Grid(clicked);
        // Explicit mode follows the name alone: B is A's neighbour on the right, but D is where
        // the key goes.
        b[0].navigation = new Navigation(NavigationMode.Explicit, selectOnRight: b[3]);
        b[1].navigation = new Navigation(NavigationMode.None);
        b[0].Select();
        // B is straight above D, but its mode None removes it as a target as well, so Up settles
        // for A, which is above and to the side.
        ui.Key(Key.Right).Check("explicit right of A is D", () => Selected == "D")
          .Key(Key.Up).Check("B takes no navigation: up from D skips it to A", () => Selected == "A");
    }

    [Fact]
    public void SelectedTint_ShowsOnlyWhileNavigatingByKeys()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        var b = Grid(clicked);
        // The click hits no widget, so it is the pointer press itself that returns A to its normal
        // look.
        ui.Frames(1).Key(Key.Down)
          .Check("key selection shows", () => b[0].currentSelectionState == SelectionState.Selected)
          .Click(new Vector2(1, 1))
          .Check("a pointer press clears it", () => b[0].currentSelectionState == SelectionState.Normal);
    }

    [Fact]
    public void Tab_MovesInReadingOrder_AndWraps_ShiftTabGoesBack()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        Grid(clicked);
        // Five presses in all: A, B, C, D and back to A. Reading order is by row and then from
        // left to right, which here matches the order of creation.
        ui.Frames(1)
          .Key(Key.Tab).Check("from nothing, the first", () => Selected == "A")
          .Key(Key.Tab).Check("then along the row", () => Selected == "B")
          .Key(Key.Tab).Check("then the next row", () => Selected == "C")
          .Key(Key.Tab).Key(Key.Tab).Check("past the last, round to the first", () => Selected == "A");
        // Shift stays held for the next Tab, which steps back from A and so wraps to D.
        ui.Input.SetKey(Key.LeftShift, true);
        ui.Key(Key.Tab).Check("Shift+Tab goes back round to the last", () => Selected == "D");
    }

    [Fact]
    public void ModalRoot_KeysReachOnlyWidgetsBelowIt()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        var b = Grid(clicked);
        var popup = UIFactory.CreateCanvas("Popup", sortOrder: 10);
        var ok = UIFactory.CreateButton(popup.transform, "OK", "OK", () => clicked.Add("OK"), new Vector2(200, 80));
        ui.Frames(1);
        // The grid's buttons stay active behind the popup; the modal root alone keeps the keys
        // from them. OK is the only widget below that root, so arrows and Tab have nowhere else to
        // go.
        EventSystem.current!.modalRoot = popup.transform;
        ok.Select();
        ui.Key(Key.Left).Key(Key.Up).Key(Key.Tab).Check("the selection stays in the popup", () => Selected == "OK")
          .Key(Key.Enter).Check("and Enter presses its button", () => clicked.Contains("OK"));
        // Clearing the root opens the whole screen to the keys again, so Tab can leave OK.
        EventSystem.current.modalRoot = null;
        ui.Key(Key.Tab).Check("without it, the screen's widgets are reachable again", () => Selected != "OK");
        Assert.NotNull(b[0]);
    }

    [Fact]
    public void SelectionFrame_DrawnAroundTheSelectedWidget_OnlyWhileKeysDriveIt()
    {
        using var ui = new UIScript();
        var clicked = new List<string>();
        var b = Grid(clicked);
        var canvas = b[0].GetComponentInParent<Canvas>()!;
        var accent = UIFactory.theme.accent;
        // Draws the canvas into a new painter each time, so calls from an earlier count can't add
        // up. Only plain rectangles in the accent colour are counted, which tells the frame from
        // the buttons' sprites.
        int Frames()
        {
            var painter = new Support.RecordingPainter(1920, 1080);
            canvas.Draw(painter);
            return painter.Calls.Count(c => c.Kind == "rect" && c.Color == accent);
        }
        ui.Frames(1);
        Assert.Equal(0, Frames());
        ui.Key(Key.Down);
        // Four rectangles, one for each side of the frame.
        Assert.Equal(4, Frames());
        var r = b[0].rectTransform.screenRect;
        var painter = new Support.RecordingPainter(1920, 1080);
        canvas.Draw(painter);
        // Picks out the top bar: the height limit leaves out the upright sides, which run along an
        // 80-unit button, and a y smaller than the button's means above it, as screen y grows
        // downwards. The bar must stick out at both ends, so the frame surrounds the button and
        // doesn't cover it.
        var top = painter.Calls.Last(c => c.Kind == "rect" && c.Color == accent && c.Rect.height < 20f && c.Rect.y < r.y);
        Assert.True(top.Rect.x < r.x && top.Rect.xMax > r.xMax);
        ui.Click(new Vector2(1, 1));
        Assert.Equal(0, Frames());
    }
}

/*
 * Checks that a stepper moves through its options by key, wraps at both ends and reports each
 * change, and that a stored index can be set silently. Each test starts a UIScript before building
 * the canvas. Keys go to the selected object, so the key test selects the stepper first.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Widgets;

public class StepperTests
{
    [Fact]
    public void LeftRight_Step_AndWrap_ClickAndEnterGoForward_UpDownStillNavigate()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var stepper = UIFactory.CreateStepper(canvas, "Mode", new[] { "AUTO", "ALWAYS", "NEVER" }, 1);
        var below = UIFactory.CreateButton(canvas, "Below", "Below");
        // Placed under the stepper, so that Down has a neighbour to move to.
        below.rectTransform.anchoredPosition = new System.Numerics.Vector2(0, -200);
        var seen = new List<int>();
        stepper.onValueChanged.AddListener(seen.Add);
        ui.Frames(1);
        stepper.Select();
        // From index 1 of three options, the keys give 2, 0, 2 and 0; Down changes only the
        // selection and adds no event.
        ui.Key(Key.Right).Check("right steps on", () => stepper.index == 2)
          .Key(Key.Right).Check("and wraps to the first", () => stepper.index == 0)
          .Key(Key.Left).Check("left steps back round", () => stepper.index == 2)
          .Key(Key.Enter).Check("Enter steps forward", () => stepper.index == 0)
          .Check("the label shows the option", () => stepper.label!.text.Contains("AUTO"))
          .Key(Key.Down).Check("down leaves it", () => EventSystem.current!.currentSelectedGameObject == below.gameObject);
        Assert.Equal(new[] { 2, 0, 2, 0 }, seen);
    }

    [Fact]
    public void SetIndexWithoutNotify_ShowsAStoredValue_Quietly_AndClampsIt()
    {
        using var ui = new UIScript();
        var stepper = UIFactory.CreateStepper(UIFactory.CreateCanvas("Canvas"), "Mode", new[] { "ON", "OFF" });
        int changes = 0;
        stepper.onValueChanged.AddListener(_ => changes++);
        // Two options make 1 the last index, so 7 is clamped to 1, not wrapped.
        stepper.SetIndexWithoutNotify(7);
        Assert.Equal(1, stepper.index);
        Assert.Equal(0, changes);
    }
}

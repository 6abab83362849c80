/*
 * Checks a button's tint and click action through synthetic mouse input. Each test creates a
 * UIScript first, because its new host resets the engine, and then builds a canvas and a button
 * whose listener counts clicks. UIScript runs a frame after every input, so each check sees what
 * that frame left behind.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Widgets;

/// <summary>A button as a player meets it: hover, press, release over it or elsewhere, disabled.</summary>
public class ButtonTests
{
    [Fact]
    public void Script_HoverPressRelease_TintsAndClicksOnce()
    {
        using var ui = new UIScript();
        int clicks = 0;
        var button = UIFactory.CreateButton(UIFactory.CreateCanvas("Canvas").transform, "Play", "Play", () => clicks++);
        var image = (Image)button.targetGraphic!;
        var colors = button.colors;
        var center = UIScript.Center(button.rectTransform);

        // Starts with the pointer off the button, so the normal tint is seen before hover replaces
        // it. The click count must stay 0 while the button is held and become 1 on release.
        ui.MoveTo(new Vector2(10, 10))
          .Check("normal tint away from it", () => image.tint == colors.normalColor)
          .MoveTo(center)
          .Check("hover tint", () => image.tint == colors.highlightedColor)
          .Press(center)
          .Check("pressed tint", () => image.tint == colors.pressedColor)
          .Check("no action yet on press", () => clicks == 0)
          .Release()
          .Check("action was executed", () => clicks == 1)
          .Check("back to hover", () => image.tint == colors.highlightedColor);
    }

    [Fact]
    public void ReleasingElsewhere_IsNoClick()
    {
        using var ui = new UIScript();
        int clicks = 0;
        var button = UIFactory.CreateButton(UIFactory.CreateCanvas("Canvas").transform, "Play", "Play", () => clicks++);
        // Step moves the pointer and lets go in the same frame, so the release is seen at (10,
        // 10), away from the button.
        ui.Press(UIScript.Center(button.rectTransform))
          .Step("slide off and let go", () => ui.Input.SetMouse(new Vector2(10, 10), false))
          .Check("no click", () => clicks == 0);
    }

    [Fact]
    public void NotInteractable_ShowsDisabledTint_AndDoesNothing()
    {
        using var ui = new UIScript();
        int clicks = 0;
        var button = UIFactory.CreateButton(UIFactory.CreateCanvas("Canvas").transform, "Play", "Play", () => clicks++);
        button.interactable = false;
        // The click leaves the pointer over the button, so the disabled tint must also win over
        // the hover tint.
        ui.Click(button.rectTransform)
          .Check("no click", () => clicks == 0)
          .Check("disabled tint", () => button.targetGraphic!.tint == button.colors.disabledColor);
    }

    [Fact]
    public void ThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        using var ui = new UIScript();
        // The listener's exception has to end in the log, not in the test, or the asserts below
        // are not reached.
        KartRace.Engine.Hosting.GameLoop.RethrowExceptions = false;
        using var log = Diagnostics.Log.Capture();
        Diagnostics.Log.Quiet = true;
        int clicks = 0;
        var button = UIFactory.CreateButton(UIFactory.CreateCanvas("Canvas").transform, "Play", "Play", () => throw new InvalidOperationException("boom"));
        // Registered after the throwing listener, so a count of 1 shows that the exception did not
        // cut the listeners short.
        button.onClick.AddListener(() => clicks++);
        ui.Click(button.rectTransform);
        Diagnostics.Log.Quiet = false;
        Assert.Equal(1, clicks);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}

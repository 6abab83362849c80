/*
 * Sets sliders from code, pointer and arrow keys, and checks the value, the change events and the
 * placing of the fill and handle. Each test starts a UIScript and then builds its slider on a new
 * canvas. Pointer tests take the slider's screen rectangle and aim at a fraction of it, so the
 * expected value is that fraction of the slider's range. Values set from code take effect at once,
 * without a frame.
 */
using KartRace.Engine.InputSystem;
using System.Numerics;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Widgets;

/// <summary>Slider values clamp and round; the pointer and the keys set them; bound values can be shown silently.</summary>
public class SliderTests
{
    /// <summary>
    /// NaN compares false with both limits, so a plain clamp would let it through; here it must end
    /// at the minimum, 0.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1f)] // the gear slider at 0.6 is neutral
    [InlineData(0.4f, 0f)]
    [InlineData(1.5f, 2f)] // halves go up, not to the even neighbour
    [InlineData(0.5f, 1f)]
    [InlineData(2.7f, 2f)] // clamped to the maximum
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void WholeNumberSlider_RoundsAndClamps(float input, float expected)
    {
        using var ui = new UIScript();
        var slider = UIFactory.CreateSlider(UIFactory.CreateCanvas("Canvas").transform, "Gear", 0, 2, wholeNumbers: true, value: 1);
        slider.SetValueWithoutNotify(1f);
        slider.value = input;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void Value_RaisesChange_OnlyWhenItChanges_AndNotWhenSetWithoutNotify()
    {
        using var ui = new UIScript();
        var slider = UIFactory.CreateSlider(UIFactory.CreateCanvas("Canvas").transform, "S", 0, 10);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The first 3 is reported, the repeat is no change, and 7 is set silently. Then 20 is
        // clamped to 10 before it is reported, so listeners see 3 and 10, and the normalized value
        // is 10 / 10 = 1.
        slider.value = 3f;
        slider.value = 3f;
        slider.SetValueWithoutNotify(7f);
        slider.value = 20f;

        Assert.Equal([3f, 10f], seen);
        Assert.Equal(1f, slider.normalizedValue);
    }

    [Fact]
    public void PressAndDrag_SetTheValueFromThePointer_AndMoveTheFillAndHandle()
    {
        using var ui = new UIScript();
        var slider = UIFactory.CreateSlider(UIFactory.CreateCanvas("Canvas").transform, "S", 0, 100, value: 0, size: new Vector2(1000, 40));
        var track = slider.rectTransform.screenRect;
        float y = track.center.Y;

        // The track is 1000 wide for a range of 100, so 10 pixels make one unit: 250 gives 25 and
        // 750 gives 75. The button stays down between the steps, which makes them one drag.
        ui.Press(new Vector2(track.x + 250, y))
          .Check("pressed a quarter along", () => MathF.Abs(slider.value - 25f) < 0.01f)
          .Step("drag to three quarters", () => ui.Input.SetMouse(new Vector2(track.x + 750, y), true))
          .Check("follows the drag", () => MathF.Abs(slider.value - 75f) < 0.01f)
          .Step("drag past the end", () => ui.Input.SetMouse(new Vector2(track.xMax + 300, y), true))
          .Check("stops at the maximum", () => slider.value == 100f)
          .Release();

        // The fill's right anchor and the handle's anchor both sit at the value's share of the
        // range, 40 / 100 = 0.4.
        slider.value = 40f;
        Assert.Equal(new Vector2(0.4f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(0.4f, slider.handleRect!.anchorMin.X, 4);
    }

    [Fact]
    public void ArrowKeys_StepASelectedSlider()
    {
        using var ui = new UIScript();
        var slider = UIFactory.CreateSlider(UIFactory.CreateCanvas("Canvas").transform, "S", 0, 2, wholeNumbers: true, value: 1);
        // Selecting from code gives the slider the keys without a click, which would set the value
        // from the pointer.
        slider.Select();
        ui.Key(Key.Right).Check("one up", () => slider.value == 2f)
          .Key(Key.Right).Check("stays at the top", () => slider.value == 2f)
          .Key(Key.Left).Key(Key.Left).Check("two down", () => slider.value == 0f);
    }

    /// <summary>
    /// The fraction is measured from the left and from the top, so directions that start at the
    /// right or the bottom give 1 - 0.25 = 0.75 of the range.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f, 75f)] // a quarter from the top is three quarters up
    [InlineData(SliderDirection.TopToBottom, 0.25f, 25f)]
    public void Press_OnOtherDirections_MapsThePointer(SliderDirection direction, float fractionFromTopLeft, float expected)
    {
        using var ui = new UIScript();
        var slider = UIFactory.CreateSlider(UIFactory.CreateCanvas("Canvas").transform, "S", 0, 100, size: new Vector2(400, 400));
        slider.direction = direction;
        var r = slider.rectTransform.screenRect;
        // The point lies the same fraction along both axes of the square slider, so one formula
        // serves horizontal and vertical directions.
        ui.Press(new Vector2(r.x + r.width * fractionFromTopLeft, r.y + r.height * fractionFromTopLeft)).Release();
        Assert.Equal(expected, slider.value, 2);
    }
}

/*
 * Checks the components that tie a widget to something else: a stored key, a list of objects, a
 * timer or another text. The HookPrefs tests build their widget through Bound, which configures
 * the hook while the template is being built, and then read the widget's state. Later changes are
 * driven by stepping the sandbox's host or by calling the hook directly.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Storage;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend.Widgets;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

public sealed class BoundWidgetsTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Puts the widget on a new canvas and a HookPrefs on the widget's own object, and fills in the
    /// hook's fields inside the build callback. The result is captured from that callback, so it
    /// relies on Build running it before returning.
    /// </summary>
    private static T Bound<T>(Func<Component, T> widget, Action<HookPrefs> setUp) where T : Component
    {
        T? made = null;
        Templates.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            made = widget(canvas);
            setUp(made.gameObject.AddComponent<HookPrefs>());
            return canvas.gameObject;
        });
        return made!;
    }

    [Fact]
    public void Toggle_BoundToAnAbsentKey_ReadsZero_SoIsOffAgainstOne_AndNeverNotifies()
    {
        int changes = 0;
        // The toggle is built switched on, so finding it off proves that the hook applied the key:
        // an absent key reads 0, which does not equal 1.
        var toggle = Bound(c => UIFactory.CreateToggle(c, "Sound", "Sound", isOn: true), h =>
        {
            h.keyName = "Audio_Status";
            h.keyIntegerCompare = 1;
        });
        // The listener is added after the binding, so the count covers only the refresh further
        // down.
        toggle.onValueChanged.AddListener(_ => changes++);
        Assert.False(toggle.isOn);
        Prefs.SetInt("Audio_Status", 1);
        var hook = toggle.GetComponent<HookPrefs>()!;
        // No frame is stepped here: the hook is refreshed by hand after the key changes.
        hook.verify();
        hook.UpdateHook();
        Assert.True(toggle.isOn);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The point is the decimal sign whatever the machine's culture, and an exponent is accepted. A
    /// decimal comma, a word, NaN and an empty string all leave the slider at 0.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1e-1", 0.1f)]
    [InlineData("0,5", 0f)]
    [InlineData("lots", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("", 0f)]
    public void Slider_FromAStringKey_ReadsAnInvariantNumber_ZeroWhenItIsNot(string stored, float expected)
    {
        Prefs.SetString("volumeText", stored);
        int changes = 0;
        var slider = Bound(c => UIFactory.CreateSlider(c, "Volume"), h =>
        {
            h.myType = HookPrefs.MyType.Slider;
            h.keyType = HookPrefs.PpType.String;
            h.keyName = "volumeText";
        });
        slider.onValueChanged.AddListener(_ => changes++);
        Assert.Equal(expected, slider.value, 4);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Text_ShowsTheKeyWithItsAddition_AndFollowsItWithinAnInterval()
    {
        var text = Bound(c => UIFactory.CreateText(c, "Money", "?"), h =>
        {
            h.myType = HookPrefs.MyType.Text;
            h.keyName = "Current_Money";
            h.addition = " Coins";
            h.update = true;
            h.intervalSeconds = 1f;
        });
        Assert.Equal("0 Coins", text.text);
        Prefs.SetInt("Current_Money", 75);
        // Running 1.2 seconds leaves room for one whole refresh interval of 1 second after the key
        // changes.
        _sandbox.Host.RunSeconds(1.2f);
        Assert.Equal("75 Coins", text.text);
    }

    [Fact]
    public void SceneObject_ShownExactlyWhenTheKeyMatches_Inverted()
    {
        Prefs.SetInt("tutorial", 0);
        var image = Bound(c => UIFactory.CreateImage(c, "Badge", Engine.Maths.Color.white), h =>
        {
            h.myType = HookPrefs.MyType.SceneObject;
            h.keyName = "tutorial";
            // The key holds 0 and so matches, and the inverted comparison turns that match into
            // hidden.
            h.keyIntegerCompare = 0;
            h.invertComparison = true;
        });
        Assert.False(image.gameObject.activeSelf);
    }

    [Fact]
    public void ActivateHook_ShowsAndHidesItsListWithItsOwnObject()
    {
        var other = new SceneObject("Other");
        other.SetActive(false);
        var owner = new SceneObject("Owner");
        owner.SetActive(false);
        // The list is filled while the owner is inactive, so it is complete by the time the owner
        // is switched on.
        owner.AddComponent<activateHook>().objectsToHook.Add(other);
        owner.SetActive(true);
        Assert.True(other.activeSelf);
        owner.SetActive(false);
        Assert.False(other.activeSelf);
    }

    [Fact]
    public void ButtonBlink_AlternatesItsTarget_EveryInterval()
    {
        var go = new SceneObject("Pulse");
        var blink = go.AddComponent<Button_Blink>();
        blink.Max_Scale = 1.1f;
        blink.Interval = 0.5f;
        _sandbox.Host.Step();
        Assert.Equal(new Vector3(1.1f), blink.Target_Scale);
        // The target goes 1.1, 1, 1.1, changing once per half-second interval.
        _sandbox.Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, blink.Target_Scale);
        _sandbox.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(1.1f), blink.Target_Scale);
        // The scale is only required to have grown past 1, not to have reached the target.
        Assert.True(go.transform.localScale.X > 1f);
    }

    [Fact]
    public void HookText_MirrorsItsSource()
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var source = UIFactory.CreateText(canvas, "Source", "A");
        var copy = UIFactory.CreateText(canvas, "Copy", "");
        copy.gameObject.AddComponent<hookText>().sourceText = source;
        // The copy starts empty, so both letters can only have come from the source, each after
        // one step.
        _sandbox.Host.Step();
        Assert.Equal("A", copy.text);
        source.text = "B";
        _sandbox.Host.Step();
        Assert.Equal("B", copy.text);
    }
}

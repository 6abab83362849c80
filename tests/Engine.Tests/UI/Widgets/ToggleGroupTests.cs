/*
 * Checks that a toggle group keeps its rule whether toggles change by click, by code or by a new
 * one joining. Build makes the group and its toggles on one canvas and logs every change as index
 * and state, so tests can check the order of events as well as the result. Tests run a frame after
 * building, which lets the group settle its starting state before anything is clicked or counted.
 */
using System.Numerics;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Widgets;

/// <summary>Toggles in a group keep exactly one on (or at most one, when switching off is allowed).</summary>
public class ToggleGroupTests
{
    /// <summary>
    /// Makes one toggle for each value in initial. The listeners are added after creation, so
    /// setting a toggle's first value is not logged.
    /// </summary>
    private static (ToggleGroup Group, Toggle[] Toggles, List<string> Changes) Build(bool allowSwitchOff, params bool[] initial)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var toggles = new Toggle[initial.Length];
        for (int i = 0; i < initial.Length; i++)
        {
            var t = UIFactory.CreateToggle(canvas.transform, $"T{i}", $"Option {i}", group, initial[i]);
            // Spaces the toggles 100 apart, so a click at one's center does not land on another.
            t.rectTransform.anchoredPosition = new Vector2(0, -100 * i);
            int index = i;
            t.onValueChanged.AddListener(on => changes.Add($"{index}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        return (group, toggles, changes);
    }

    private static int OnCount(Toggle[] toggles) => toggles.Count(t => t.isOn);

    [Fact]
    public void Clicks_KeepExactlyOneOn()
    {
        using var ui = new UIScript();
        var (_, t, changes) = Build(false, true, false, false);
        // Clicking the toggle that is already on changes nothing, since turning it off would leave
        // the group with none.
        ui.Frames(1)
          .Click(t[1].rectTransform, "click the second")
          .Check("second on, first off", () => t[1].isOn && !t[0].isOn && OnCount(t) == 1)
          .Check("the first heard it turn off before the second turned on", () => changes.SequenceEqual(["0:off", "1:on"]))
          .Click(t[1].rectTransform, "click the second again")
          .Check("it stays on: the group needs one", () => t[1].isOn && OnCount(t) == 1)
          .Click(t[2].rectTransform, "click the third")
          .Check("third alone", () => t[2].isOn && OnCount(t) == 1);
    }

    [Fact]
    public void GroupStartingWithNoneOn_TurnsTheFirstOn_AndOneJoiningOnWins()
    {
        using var ui = new UIScript();
        var (group, t, _) = Build(false, false, false);
        ui.Frames(1).Check("first on after start", () => t[0].isOn && OnCount(t) == 1);

        // The newcomer is created on while the first toggle is on; the group keeps the newcomer
        // and turns the first off.
        var late = UIFactory.CreateToggle(group.transform, "Late", "Late", group, isOn: true);
        ui.Frames(1).Check("the late one on, alone", () => late.isOn && !t[0].isOn && !t[1].isOn);
    }

    [Fact]
    public void AllowSwitchOff_LetsTheLastOneGoOff()
    {
        using var ui = new UIScript();
        var (group, t, _) = Build(true, false, true);
        // Only the second toggle starts on, and with switching off allowed a click on it may leave
        // the group empty.
        ui.Frames(1)
          .Click(t[1].rectTransform)
          .Check("none on", () => OnCount(t) == 0 && !group.AnyTogglesOn());
    }

    [Fact]
    public void SetIsOnWithoutNotify_KeepsTheGroupRule_Silently()
    {
        using var ui = new UIScript();
        var (group, t, changes) = Build(false, true, false, false);
        ui.Frames(1);
        // Drops whatever the first frame logged, so the final check covers only the silent calls.
        changes.Clear();

        t[2].SetIsOnWithoutNotify(true);
        Assert.Equal([false, false, true], t.Select(x => x.isOn));
        // Switching off the only one that is on is refused, as the group needs one, and the
        // refusal raises no event either.
        t[2].SetIsOnWithoutNotify(false);
        Assert.True(t[2].isOn);
        Assert.Empty(changes);
        Assert.Same(t[2], group.GetFirstActiveToggle());
    }

    [Fact]
    public void Checkmark_FollowsTheValue()
    {
        using var ui = new UIScript();
        var (_, t, _) = Build(false, true, false);
        ui.Frames(1);
        Assert.True(t[0].graphic!.enabled);
        Assert.False(t[1].graphic!.enabled);
        // No frame runs after this, so both checkmarks must change within the setter: its own
        // comes on and the other toggle's goes off.
        t[1].isOn = true;
        Assert.False(t[0].graphic!.enabled);
        Assert.True(t[1].graphic!.enabled);
    }
}

/*
 * Runs a race under each value of the on-screen controls setting (0 automatic, 1 always, 2 never)
 * and checks when the touch buttons show. StartRace stores the setting before it loads the level;
 * Drive and ClickRaceView then imitate a keyboard player and a pointer press. xUnit makes a new
 * instance for each test, so the sandbox field is never shared.
 */
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Content;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>The touch controls in a race by the "On-screen controls" setting, and the first race's key hints.</summary>
public sealed class OnScreenControlsTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private TouchControlsVisibility StartRace(int setting)
    {
        PlayerKeys.OnScreenControls.Set(setting);
        Assert.True(RaceStart.LoadRace(1));
        _sandbox.Host.Step(2);
        return SceneObject.FindObjectOfType<TouchControlsVisibility>()!;
    }

    /// <summary>
    /// Shown means both a panel that is not transparent and buttons that are all enabled; failing
    /// either one counts as hidden.
    /// </summary>
    private static bool Visible()
    {
        var panel = GameManager.gamemanager!.DefaultControlsPanel!;
        var buttons = panel.GetComponentsInChildren<ButtonScript>();
        return panel.GetComponent<CanvasGroup>()!.alpha > 0f && buttons.All(b => b.enabled);
    }

    private void Drive(float seconds)
    {
        _sandbox.Host.ScriptedInput.SetKey(Key.W, true);
        _sandbox.Host.RunSeconds(seconds);
        _sandbox.Host.ScriptedInput.SetKey(Key.W, false);
    }

    /// <summary>
    /// Two frames, one with the button down and one with it up, make a full press.
    /// </summary>
    private void ClickRaceView()
    {
        _sandbox.Host.ScriptedInput.SetMouse(new Vector2(640f, 300f), true);
        _sandbox.Host.Step();
        _sandbox.Host.ScriptedInput.SetMouse(new Vector2(640f, 300f), false);
        _sandbox.Host.Step();
    }

    [Fact]
    public void Auto_HiddenForTheKeyboard_ShownAfterAPress_HiddenAgainAfterAWhileOfKeys()
    {
        StartRace(0);
        Drive(2f);
        Assert.False(Visible());
        ClickRaceView();
        Assert.True(Visible());
        // Two seconds short of the limit the controls must still show. Three more seconds of keys
        // go one second past it.
        Drive(TouchControlsVisibility.HideAfterSeconds - 2f);
        Assert.True(Visible());
        Drive(3f);
        Assert.False(Visible());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void AlwaysAndNever_IgnoreThePointer(int setting, bool visible)
    {
        StartRace(setting);
        Assert.Equal(visible, Visible());
        ClickRaceView();
        Drive(TouchControlsVisibility.HideAfterSeconds + 1f);
        Assert.Equal(visible, Visible());
    }

    [Fact]
    public void HiddenControls_TakeNoPress_AndSteeringKeysStillDrive()
    {
        StartRace(2);
        // Waits out the countdown, so that W can move the car.
        _sandbox.Host.RunSeconds(6f);
        var gas = GameManager.gamemanager!.DefaultControlsPanel!.GetComponentsInChildren<ButtonScript>().First(b => b.CompareTag(ButtonScript.ForwardTag));
        Assert.False(gas.enabled);
        var start = PlayerCar.player!.transform.position;
        Drive(2f);
        Assert.True(Vector3.Distance(start, PlayerCar.player.transform.position) > 3f);
    }

    [Fact]
    public void KeyHints_ShowInTheFirstRaceOnly()
    {
        StartRace(0);
        var hints = SceneObject.Find("KeyHints");
        Assert.NotNull(hints);
        Assert.True(hints!.activeInHierarchy);
        // Covers the full display, the fade and half a second to spare. The stored count of 1 is
        // what keeps the hints out of the next race.
        _sandbox.Host.RunSeconds(KeyHints.ShowSeconds + KeyHints.FadeSeconds + 0.5f);
        Assert.False(hints.activeSelf);
        Assert.Equal(1, PlayerKeys.KeyHintsShown.Get());

        Assert.True(RaceStart.LoadRace(1));
        _sandbox.Host.Step(2);
        Assert.Null(SceneObject.Find("KeyHints"));
    }
}

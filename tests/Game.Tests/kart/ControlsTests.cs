/*
 * Checks how keys, gamepad, touch areas and the gear slider end up as the local kart's throttle
 * and steering. A typical test starts a race, writes an input either through the host's scripted
 * input or straight into the static axes PlayerCar.verticalS and horizontalS, steps frames, then
 * reads race.Car. The step in between is needed, because the kart takes up its inputs during a
 * frame. The axes, GameManager.isStarted and PlayerCar.player are static, so the kart, the buttons
 * and the manager share them, and a value stays until something writes over it.
 */
using KartRace.Game.Progress;
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Storage;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Kart;

public class ControlsTests
{
    /// <summary>A started race whose local kart reads its inputs every frame.</summary>
    private static TestRaceScene StartedRace(int controlSetting = 0)
    {
        var race = new TestRaceScene(start: false);
        // The setting is stored before the first frames run, and the kart becomes the local one
        // only after them, so frame code sees the chosen control mode from the start.
        PlayerKeys.ControlSetting.Set(controlSetting);
        race.Host.Step(3);
        GameManager.isStarted = true;
        PlayerCar.player = race.Car;
        return race;
    }

    /// <summary>
    /// The axis acts as a switch: somewhere between 0.2 and 0.3 the throttle jumps from 0 to full,
    /// so 0.3 and 1 both give 1 and the sign only picks the direction.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(-0.3f, -1f)]
    [InlineData(1f, 1f)]
    public void VerticalInput_BeyondTheThreshold_GivesFullThrottle(float v, float throttle)
    {
        using var race = StartedRace();
        PlayerCar.verticalS = v;
        race.Host.Step();
        Assert.Equal(throttle, race.Car.throttle);
    }

    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(-0.3f, -1f)]
    [InlineData(0.3f, 1f)]
    public void HorizontalInput_BeyondTheThreshold_GivesFullLock(float h, float steer)
    {
        using var race = StartedRace();
        PlayerCar.horizontalS = h;
        race.Host.Step();
        Assert.Equal(steer, race.Car.horizontal);
    }

    [Fact]
    public void InputBeforeTheKartStarts_DoesNotDriveItLater()
    {
        using var race = new TestRaceScene(start: false);
        // With no local kart the axis still holds 1 while frames pass, and the kart must not turn
        // that into a held forward control.
        PlayerCar.player = null;
        PlayerCar.verticalS = 1f;
        race.Host.Step(3);
        Assert.False(race.Car.onlineControl.forward);
        // Once it is the local kart in a started race, the stale value still holds nothing down.
        GameManager.isStarted = true;
        PlayerCar.player = race.Car;
        race.Host.Step(3);
        Assert.False(race.Car.onlineControl.forward);
        Assert.Equal(0f, race.Car.throttle);
    }

    [Fact]
    public void HeldKey_KeepsSteering_WhileTheTouchAreasSeeNoTouch()
    {
        using var race = StartedRace();
        var (left, right) = SteeringPair();
        race.Host.Step(2);
        race.Host.ScriptedInput.SetKey(Key.D, true);
        race.Host.Step(3);
        Assert.Equal(1f, race.Car.horizontal);
        // Thirty more frames without a touch: an idle area that wrote 0 to the axis each frame
        // would cancel the key here.
        race.Host.Step(30);
        Assert.Equal(1f, race.Car.horizontal);
        race.Host.ScriptedInput.SetKey(Key.D, false);
        race.Host.Step(2);
        Assert.Equal(0f, race.Car.horizontal);
    }

    [Fact]
    public void WAndSTogether_GiveNoThrottle()
    {
        using var race = StartedRace();
        // The two keys ask for 1 and -1, and the result has to be their balance, 0, not whichever
        // key was read last.
        race.Host.ScriptedInput.SetKey(Key.W, true);
        race.Host.ScriptedInput.SetKey(Key.S, true);
        race.Host.Step(2);
        Assert.Equal(0f, race.Car.throttle);
    }

    [Fact]
    public void HeldTouch_AndKey_BothCount_AndTheReleaseFiresOnce()
    {
        using var race = StartedRace();
        var (left, _) = SteeringPair();
        race.Host.Step();
        // Left area in the lower-left corner; the mouse is touch 0 (window y runs down).
        race.Host.ScriptedInput.SetMouse(new Vector2(100, 720 - 100), true);
        race.Host.Step(3);
        // Window y 620 is 100 above the bottom of a 720 high window, which is the centre of the
        // left area's rect at (100, 100).
        Assert.True(left.InArea);
        Assert.Equal(-1f, race.Car.horizontal);
        race.Host.ScriptedInput.SetMouse(new Vector2(100, 720 - 100), false);
        race.Host.Step(3);
        Assert.Equal(0f, race.Car.horizontal);

        // After the release, a later value written by other code is not cleared by the idle area.
        PlayerCar.horizontalS = 1f;
        race.Host.Step(3);
        Assert.Equal(1f, PlayerCar.horizontalS);
        Assert.Equal(1f, race.Car.horizontal);
    }

    [Fact]
    public void Dependant_HoldsTheAxis_WhenTheOppositeButtonIsReleased()
    {
        var left = NewButton(ButtonScript.LeftTag);
        var right = NewButton(ButtonScript.RightTag);
        left.Dependant = right;
        right.Dependant = left;
        using var race = StartedRace();
        // Step is called by hand, so the press order is fixed: Right first, then Left, and the
        // later press takes the axis to -1.
        right.Step(true);
        left.Step(true);
        Assert.Equal(-1f, PlayerCar.horizontalS);
        // Left lifted while Right is held: no release, steering stays as last pressed until Right's next press.
        left.Step(false);
        Assert.Equal(-1f, PlayerCar.horizontalS);
        right.Step(true);
        Assert.Equal(1f, PlayerCar.horizontalS);
        // Left is already up, so this release leaves neither button held and the axis goes back to
        // 0.
        right.Step(false);
        Assert.Equal(0f, PlayerCar.horizontalS);
        // Both buttons are up by now. Further steps with false are no new release, so a 0.5
        // written from elsewhere must survive them.
        PlayerCar.horizontalS = 0.5f;
        right.Step(false);
        left.Step(false);
        Assert.Equal(0.5f, PlayerCar.horizontalS);
    }

    /// <summary>
    /// With an area of 200 by 160, a side share of 0.6 lies 120 from the centre and is outside,
    /// since the reach sideways is half the width, 100. An up share of 0.9 lies 144 away and is
    /// still inside, since the reach up and down is the full height, 160.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, true)]
    [InlineData(-0.9f, 0f, true)]
    [InlineData(0f, 0.6f, false)]
    [InlineData(0f, 0.4f, true)]
    [InlineData(0f, 1.1f, false)]
    public void TouchArea_UsesHalfTheWidth_ButTheFullHeight(float upShare, float sideShare, bool inside)
    {
        using var race = StartedRace();
        var b = NewButton(ButtonScript.ForwardTag);
        b.MyRect = new RectF(640, 360, 100, 80);
        b.Layout(2560, 1440);
        // Rects are given for a 1280 by 720 layout, so at 2560 by 1440 the 100 by 80 rect doubles.
        Assert.Equal(new Vector2(200, 160), b.Area);
        var p = new Vector2(b.MyPosition.X + sideShare * b.Area.X, b.MyPosition.Y + upShare * b.Area.Y);
        Assert.Equal(inside, b.Contains(p));
    }

    [Fact]
    public void TouchArea_FollowsTheWindowSize()
    {
        using var race = StartedRace();
        var b = NewButton(ButtonScript.ForwardTag);
        b.MyRect = new RectF(640, 360, 100, 80);
        race.Host.Step();
        // The frame after a resize has to redo the layout: half of 1280 by 720 halves both the
        // area and its centre.
        race.Host.ScriptedInput.SetScreenSize(640, 360);
        race.Host.Step();
        Assert.Equal(new Vector2(50, 40), b.Area);
        Assert.Equal(new Vector3(320, 180, 0), b.MyPosition);
    }

    [Fact]
    public void AutomaticThrottle_DrivesUntilBrake_AndResumesAfter()
    {
        using var race = StartedRace(controlSetting: 1);
        Assert.False(GameManager.DefaultControls);
        race.Host.Step(3);
        Assert.Equal(1f, race.Car.throttle);
        // A value of -1 raises Brake at once, before a frame runs; the throttle follows in the
        // next frames, and 0 lets go again.
        race.Manager.setvertical(-1f);
        Assert.True(race.Manager.Brake);
        race.Host.Step(3);
        Assert.Equal(-1f, race.Car.throttle);
        race.Manager.setvertical(0f);
        race.Host.Step(3);
        Assert.False(race.Manager.Brake);
        Assert.Equal(1f, race.Car.throttle);
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.Down)]
    public void AutomaticThrottle_BrakeKey_BrakesLikeTheTouchBrake(Key key)
    {
        using var race = StartedRace(controlSetting: 1);
        race.Host.Step(3);
        race.Host.ScriptedInput.SetKey(key, true);
        race.Host.Step(3);
        Assert.True(race.Manager.Brake);
        Assert.Equal(-1f, race.Car.throttle);
        // Releasing the key has to clear Brake too, or the automatic throttle would not come back.
        race.Host.ScriptedInput.SetKey(key, false);
        race.Host.Step(3);
        Assert.False(race.Manager.Brake);
        Assert.Equal(1f, race.Car.throttle);
    }

    [Fact]
    public void GamepadTriggers_AndStick_Drive()
    {
        using var race = StartedRace();
        // Both values are past the switching threshold, so the analogue 0.8 and -0.5 come out as
        // full throttle and full left.
        race.Host.ScriptedInput.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        race.Host.ScriptedInput.SetGamepadAxis(GamepadAxis.LeftX, -0.5f);
        race.Host.Step(3);
        Assert.Equal(1f, race.Car.throttle);
        Assert.Equal(-1f, race.Car.horizontal);
    }

    /// <summary>
    /// Slider gears 0, 1 and 2 mean -1, 0 and 1: the value is rounded and then lowered by 1, so 1.4
    /// becomes 1 and gives 0, while 1.6 becomes 2 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.4f, -1f)]
    [InlineData(0.6f, 0f)]
    [InlineData(1.4f, 0f)]
    [InlineData(1.6f, 1f)]
    [InlineData(2f, 1f)]
    public void GearSlider_RoundsToTheNearestGear(float slider, float vertical)
    {
        using var race = StartedRace();
        // No gear gives 0.5, so the rows that expect 0 fail if the call writes nothing.
        PlayerCar.verticalS = 0.5f;
        race.Manager.setVerticalSlider(slider);
        Assert.Equal(vertical, PlayerCar.verticalS);
    }

    [Fact]
    public void GearSlider_OutsideTheGears_ChangesNothing()
    {
        using var race = StartedRace();
        PlayerCar.verticalS = 0.5f;
        // 3 and -1 match none of the gears 0 to 2, and the axis keeps its 0.5 instead of being
        // clamped to an end gear.
        race.Manager.setVerticalSlider(3f);
        race.Manager.setVerticalSlider(-1f);
        Assert.Equal(0.5f, PlayerCar.verticalS);
    }

    private static (ButtonScript left, ButtonScript right) SteeringPair()
    {
        var left = NewButton(ButtonScript.LeftTag);
        left.MyRect = new RectF(100, 100, 150, 150);
        var right = NewButton(ButtonScript.RightTag);
        right.MyRect = new RectF(300, 100, 150, 150);
        // The link lets a release take account of whether the opposite button is still held, so it
        // must be set both ways.
        left.Dependant = right;
        right.Dependant = left;
        return (left, right);
    }

    private static ButtonScript NewButton(string tag)
    {
        var o = new SceneObject(tag + "Button") { tag = tag };
        return o.AddComponent<ButtonScript>();
    }
}

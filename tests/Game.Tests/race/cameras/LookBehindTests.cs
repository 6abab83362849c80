/*
 * Runs a seeded race on the host and reads the camera before, during and after the look-behind
 * input is held, by keyboard or by gamepad. View reduces each reading to a signed distance along
 * the kart's heading and a facing flag.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race.Cameras;

namespace KartRace.Game.Tests.Race.Cameras;

public class LookBehindTests
{
    /// <summary>How far ahead of the kart, along its heading, the camera stands, and whether it looks along the heading.</summary>
    private static (float ahead, bool looksForward) View(RaceRun race)
    {
        var cam = CameraCode.Instance!.transform;
        var kart = race.Player.transform;
        var heading = Vector3.Transform(Vec3.forward, kart.rotation);
        // Dropping the vertical part keeps a slope from counting as distance ahead; normalizing
        // then restores unit length, so the dot product below is in world units.
        heading.Y = 0f;
        heading = Vector3.Normalize(heading);
        var look = Vector3.Transform(Vec3.forward, cam.rotation);
        return (Vector3.Dot(cam.position - kart.position, heading), Vector3.Dot(look, heading) > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Held_ShowsTheRoadBehind_Released_TheChaseAgain(bool gamepad)
    {
        using var race = new RaceRun(seed: 3);
        race.RunToGo();
        race.RunSeconds(4f);
        var before = View(race);
        Assert.True(before.ahead < 0f && before.looksForward, "the chase sits behind and looks ahead");

        void Hold(bool on)
        {
            if (gamepad) race.Host.ScriptedInput.SetGamepadButton(LookBehind.LookButton, on);
            else race.Host.ScriptedInput.SetKey(LookBehind.LookKey, on);
        }

        Hold(true);
        race.RunSeconds(0.5f);
        var behind = View(race);
        Assert.True(behind.ahead > 0f && !behind.looksForward, $"looking back: ahead {behind.ahead}");

        Hold(false);
        // Only 0.1 s is allowed here, against 0.5 s for looking back, so a slow swing back to the
        // chase would fail.
        race.RunSeconds(0.1f);
        var after = View(race);
        Assert.True(after.ahead < 0f && after.looksForward, $"back to the chase: ahead {after.ahead}");
    }
}

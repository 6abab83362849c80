using System.Numerics;
using KartRace.Engine.Timing;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    /// <summary>
    /// The computer driver's frame step: full throttle until finished, and once the count is out, steering
    /// toward its target point and the stuck and backwards checks.
    /// </summary>
    public void AIInput()
    {
        throttle = finished ? 0f : 1f;
        if (GameManager.count > 0f) return;
        horizontal = ComputerDriver.Steering(transform.InverseTransformPoint(pointv3));
        DriverChecks(Time.deltaTime);
    }

    /// <summary>The stuck and backwards checks, timed by the frame so the delay does not depend on the frame rate.</summary>
    private void DriverChecks(float frameTime)
    {
        float along = Vector3.Dot(BodyVelocity, transform.forward);
        if (ComputerDriver.StuckCheck(reseting, finished, running, mySpeed, along, frameTime, ref stuck) != ComputerDriver.Check.Reset)
            return;
        outOfBoudsReset();
        running = 0f;
        stuck = 0f;
    }
}

using System.Numerics;
using KartRace.Engine.Objects;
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
        // The finished player's kart, and any finished kart where the road ends, would aim back at the start.
        if (finished && (ReferenceEquals(this, player) || OnOpenRoad))
        {
            RunOutStep();
            return;
        }
        throttle = finished ? 0f : 1f;
        if (GameManager.count > 0f) return;
        horizontal = ComputerDriver.Steering(transform.InverseTransformPoint(pointv3));
        DriverChecks(Time.deltaTime);
    }

    private int _runOutNearest = -1;

    private bool OnOpenRoad => GM.IsAlive() && GM!.openRoad;

    /// <summary>A finished kart steers down the road to the side it is on while it coasts to a stop.</summary>
    private void RunOutStep()
    {
        throttle = 0f;
        var points = pointList;
        if (points is null || points.Count < 2)
        {
            horizontal = 0f;
            return;
        }
        var line = GM.IsAlive() ? GM!.RunOutLine(points) : points;
        var target = FinishRunOut.Target(line, transform.position, OnOpenRoad, ref _runOutNearest);
        horizontal = ComputerDriver.Steering(transform.InverseTransformPoint(target));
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

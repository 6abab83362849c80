using KartRace.Engine.InputSystem;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    /// <summary>The key the player presses to be put back on the track.</summary>
    public const Key ResetKey = Key.R;

    /// <summary>
    /// The online progress value: the progress value plus a hundred-thousandth per unit closer than 1000 to the
    /// point two beyond the next; also sets <see cref="PositionInRace"/> from this kart's index in the field,
    /// which the online standings have sorted by it.
    /// </summary>
    public float GetPercent()
    {
        var points = pointList;
        float distance = points is null || points.Count == 0
            ? RaceProgress.OnlineDistanceRange
            : System.Numerics.Vector3.Distance(transform.position, points[(point + 2) % points.Count]);
        percent = RaceProgress.OnlinePercent(positionPoint, distance);
        var cars = GameManager.cars;
        if (cars is not null)
        {
            int index = Array.IndexOf(cars, this);
            if (index >= 0) PositionInRace = index + 1;
        }
        return percent;
    }

    /// <summary>The player asks to be put back: the crash reset, so it is never quicker than driving back.</summary>
    private void ResetKeyStep()
    {
        if (Input.GetKeyDown(ResetKey)) resetCar();
    }
}

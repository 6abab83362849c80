using KartRace.Engine.Maths;
using KartRace.Engine.Physics;
using KartRace.Engine.Objects;
using KartRace.Game.Kart;

namespace KartRace.Game.Race;

/// <summary>
/// A checkpoint trigger on one track point. A kart entering it at or beyond its next point advances its
/// progress; passes through the second and fourth fifths of the track and then point 0 count a lap.
/// </summary>
public sealed class TrackPoint : Behaviour
{
    /// <summary>Karts slower than this do not count a pass (a kart nudged onto a trigger at the start).</summary>
    public const float MinPassSpeed = 5f;

    /// <summary>Index of this trigger's point in the track point list.</summary>
    public int mypunto = -1;
    /// <summary>Karts that have passed in the current cycle of passes.</summary>
    public float conteo;
    /// <summary>The local human kart has passed.</summary>
    public bool playerpass;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<PlayerCar>();
        if (car is null || GameManager.count >= 1f || car.mySpeed < MinPassSpeed) return;
        var points = PlayerCar.pointList;
        if (points is null) return;
        Pass(car, points.Count, GameManager.cars?.Length ?? 1, GameManager.gamemanager);
    }

    /// <summary>The pass rule, apart from the trigger notice so it can be checked on its own.</summary>
    public void Pass(PlayerCar car, int pointCount, int carCount, GameManager? gm)
    {
        int z = pointCount / 5;
        if (z < mypunto && mypunto < 2 * z) car.checkpoint = 1;
        else if (3 * z < mypunto && mypunto < 4 * z && car.checkpoint == 1)
        {
            car.checkpoint = 2;
            gm?.setfinish(0);
        }

        if (mypunto == 0 && car.checkpoint == 2)
        {
            car.checkpoint = 0;
            car.lap++;
            if (car.IsLocalPlayer && gm is not null && car.lap < gm.laps) GameManager.playerLap = car.lap;
        }

        if (car.point > mypunto) return;
        conteo += 1f;
        car.wrongway = 0f;
        car.positionPoint = car.lap * 1000 + mypunto + (10f - conteo) / 10f;
        car.point = mypunto + 2 >= pointCount ? 0 : mypunto + 1;
        var points = PlayerCar.pointList;
        if (points is not null && car.point < points.Count)
            car.pointv3 = points[car.point] + new System.Numerics.Vector3(Rng.Range(-10, 10), 0f, 0f);
        if (conteo >= carCount) conteo = 0f;
        if (car.IsLocalPlayer)
        {
            playerpass = true;
            GameManager.playerPoint = mypunto;
            GameManager.playerLap = car.lap;
        }
    }
}

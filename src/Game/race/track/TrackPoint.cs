using KartRace.Engine.Physics;
using KartRace.Engine.Objects;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Track;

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

    protected override void OnTriggerEnter(Collider other) => Entered(other.GetComponentInParent<PlayerCar>());

    /// <summary>
    /// A kart that came in too slowly (knocked about, or standing in the start line's volume at "GO!") passes once
    /// it gets going inside, but only as its own next point: there is no second enter notice to wait for.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        var car = other.GetComponentInParent<PlayerCar>();
        if (car is not null && car.point == mypunto) Entered(car);
    }

    private void Entered(PlayerCar? car)
    {
        if (car is null || GameManager.count >= 1f || car.mySpeed < MinPassSpeed) return;
        // A race to a finish point ends there: a finished kart driving on, or back over the last checkpoints of an
        // open road, must not change the progress the places of those still racing are read against.
        if (car.finished && GameManager.gamemanager is { LevelGameMode: GameManager.levelMode.race }) return;
        var points = PlayerCar.pointList;
        if (points is null) return;
        Pass(car, points.Count, GameManager.cars?.Length ?? 1, GameManager.gamemanager);
    }

    /// <summary>The pass rule, apart from the trigger notice so it can be checked on its own.</summary>
    public void Pass(PlayerCar car, int pointCount, int carCount, GameManager? gm)
    {
        var progress = KartProgress.Of(car);
        var effects = RaceProgress.Pass(ref progress, ref conteo, mypunto, pointCount, carCount);
        progress.WriteTo(car);
        GameManager.ApplyCheckpoint(car, this, effects, gm);
    }
}

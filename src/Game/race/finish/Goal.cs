using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Finish;

/// <summary>
/// The goal's trigger volume: a kart in it is put to the race controller's goal rule. It asks again while the
/// kart stays inside, because the checkpoint trigger under the goal may count the kart's pass (its lap, its
/// last point) only after the goal's enter notice; the rule itself ignores a kart that has finished.
/// </summary>
public sealed class Goal : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Check(other);

    protected override void OnTriggerStay(Collider other) => Check(other);

    private static void Check(Collider other)
    {
        var gm = GameManager.gamemanager;
        if (gm is null) return;
        var car = other.GetComponentInParent<PlayerCar>();
        if (car is null || car.finished) return;
        gm.Goal(car);
    }
}

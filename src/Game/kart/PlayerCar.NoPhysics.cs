/*
 * Answers for a kart without a body: zero velocity, no wheel roll.
 */
using System.Numerics;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    public bool HasBody => false;

    public Vector3 BodyVelocity => Vector3.Zero;
}

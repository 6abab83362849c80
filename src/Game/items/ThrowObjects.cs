using KartRace.Engine.Maths;
using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Items;

/// <summary>
/// An attack pickup on the track. The local player who drives through it holds one attack of a random kind
/// (a second pickup before throwing keeps one attack, maybe of another kind); it lasts the whole run of the game.
/// </summary>
public sealed class ThrowObjects : TrackPickup
{
    public const int Kinds = 3;

    /// <summary>Attacks in hand: 1 after a pickup, 0 after a throw.</summary>
    public static int attackCount;

    /// <summary>Draws the kind; tests seed it.</summary>
    public static Rng KindRandom = Rng.Shared;

    /// <summary>The kind in hand as stored, held to 0..2 whatever the save says.</summary>
    public static int HeldKind => Math.Clamp(PlayerKeys.AttackNo.Get(), 0, Kinds - 1);

    protected override void Collected(PlayerCar kart)
    {
        attackCount = 1;
        PlayerKeys.AttackNo.Set(KindRandom.NextRange(0, Kinds));
    }
}

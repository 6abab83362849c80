using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Game.Items;

/// <summary>
/// On a remote kart: an item it runs into is taken off the track here, as it is on its own player's machine, where
/// the hit is decided. The kart itself is left alone: its own reports show what the hit did to it.
/// </summary>
public sealed class RemoteKartItems : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var item = other.gameObject;
        if (item.CompareTag(AttackItems.Stone) || item.CompareTag(AttackItems.Oil) || item.CompareTag(AttackItems.Bomb))
            AttacksDestroyer.Remove(item);
    }
}

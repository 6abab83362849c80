using KartRace.Game.Kart;

namespace KartRace.Game.Items;

/// <summary>A coin on the track: the local player's kart collects it; computer and remote karts drive through.</summary>
public sealed class getcoin : TrackPickup
{
    protected override void Collected(PlayerCar kart) => coin.gotCoint();
}

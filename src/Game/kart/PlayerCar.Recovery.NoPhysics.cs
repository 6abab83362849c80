namespace KartRace.Game.Kart;

// Built only while the engine has no physics: without a body there is nothing to put back.
public sealed partial class PlayerCar
{
    public void resetCar() { }

    public void outOfBoudsReset() { }
}

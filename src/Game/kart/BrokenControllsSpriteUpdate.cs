using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;

namespace KartRace.Game.Kart;

/// <summary>The gearbox picture beside the gear slider: drive, neutral or reverse by the throttle asked for.</summary>
public sealed class BrokenControllsSpriteUpdate : Behaviour
{
    public Sprite? Drive, Neutral, Reverse;
    public Image? GearBox;

    protected override void Update()
    {
        if (GearBox is null) return;
        var sprite = (int)PlayerCar.verticalS switch
        {
            0 => Neutral,
            1 => Drive,
            -1 => Reverse,
            _ => GearBox.sprite,
        };
        if (!ReferenceEquals(GearBox.sprite, sprite)) GearBox.sprite = sprite;
    }
}

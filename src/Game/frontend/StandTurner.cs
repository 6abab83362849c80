using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Frontend;

/// <summary>Turns the store's stand about its upright axis on real time, whatever the time scale.</summary>
public sealed class StandTurner : Behaviour
{
    public float degreesPerSecond = 24f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Quat.Euler(0f, _angle, 0f);
    }
}

using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Items;

/// <summary>Turns its object about its own z axis at a steady rate.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees per second about the local z axis.</summary>
    public float rate = 120f;

    protected override void Update()
    {
        if (rate != 0f) transform.Rotate(0f, 0f, rate * Time.deltaTime);
    }
}

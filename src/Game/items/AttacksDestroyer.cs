using KartRace.Engine.Objects;

namespace KartRace.Game.Items;

/// <summary>Removes a thrown item five seconds after it starts, if no kart has run into it.</summary>
public sealed class AttacksDestroyer : Behaviour
{
    public const float Lifetime = 5f;

    protected override void Start() => Destroy(gameObject, Lifetime);
}

using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

/// <summary>A collision shape on a scene object. The physics facade gives it its body and notices.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and has no collision response.</summary>
    public bool isTrigger;
}

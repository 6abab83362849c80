using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

/// <summary>What a contact notice carries: the other collider and the contact's geometry.</summary>
public sealed class Collision
{
    /// <summary>The other collider of the contact.</summary>
    public Collider collider { get; internal set; } = null!;

    public SceneObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}

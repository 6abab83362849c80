using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

/// <summary>
/// What a contact notice carries: the other collider and the contact's geometry, seen from the receiving collider.
/// The engine reuses these objects from step to step: read them inside the notice, do not keep them.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> Points = new(8);

    /// <summary>The other collider of the contact.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject gameObject => collider.gameObject;

    /// <summary>The other rigid body's transform when there is one, else the other collider's.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    /// <summary>Velocity of the other body relative to this one, as they met in this step.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>The number of contact points (0 in an exit notice).</summary>
    public int contactCount => Points.Count;

    /// <summary>The contact points of this step.</summary>
    public IReadOnlyList<ContactPoint> contacts => Points;

    /// <summary>One contact point.</summary>
    public ContactPoint GetContact(int index) => Points[index];

    /// <summary>Copies the contact points into <paramref name="into"/> (cleared first); returns their number.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(Points);
        return Points.Count;
    }
}

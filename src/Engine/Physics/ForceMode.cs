namespace KartRace.Engine.Physics;

/// <summary>How a value given to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step: the velocity changes by F * dt / mass.</summary>
    Force = 0,

    /// <summary>An acceleration acting for one physics step, whatever the mass: the velocity changes by a * dt.</summary>
    Acceleration = 5,

    /// <summary>An impulse in newton-seconds: the velocity changes by J / mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are not hit (the default).</summary>
    Ignore = 1,

    /// <summary>Triggers are hit like any collider.</summary>
    Collide = 2,
}

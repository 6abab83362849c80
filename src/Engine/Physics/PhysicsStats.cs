namespace KartRace.Engine.Physics;

/// <summary>
/// What the physics steps cost and touched since the last <see cref="Reset"/>, for benchmarks: wall time of the
/// steps (notices included) and the library's contacts, one per shape pair (so one per mesh triangle a body touches).
/// </summary>
public static class PhysicsStats
{
    public static int steps { get; private set; }

    public static double stepSeconds { get; private set; }

    /// <summary>Shape-pair contacts with points, summed over the steps.</summary>
    public static long shapeContacts { get; private set; }

    /// <summary>Contact points, summed over the steps.</summary>
    public static long contactPoints { get; private set; }

    /// <summary>
    /// Bodies in the library's world now, those kept for switched-off static colliders included: a scene that
    /// turns pooled objects on and off should hold this steady.
    /// </summary>
    public static int libraryBodies => PhysicsWorld.Instance.LibraryBodyCount;

    /// <summary>The broad phase's candidate shape pairs (near enough to be tested for contact), summed over the steps.</summary>
    public static long broadPhasePairs { get; private set; }

    /// <summary>Slots of the broad phase's pair set after the last step: each step's narrow phase walks all of them.</summary>
    public static int pairSetSlots { get; private set; }

    public static void Reset()
    {
        steps = 0;
        stepSeconds = 0;
        shapeContacts = 0;
        contactPoints = 0;
        broadPhasePairs = 0;
        pairSetSlots = 0;
    }

    internal static void AddStep(double seconds, int contacts, int points, int pairs, int slots)
    {
        broadPhasePairs += pairs;
        pairSetSlots = slots;
        steps++;
        stepSeconds += seconds;
        shapeContacts += contacts;
        contactPoints += points;
    }
}

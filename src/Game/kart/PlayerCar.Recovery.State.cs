namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    /// <summary>A reset is under way.</summary>
    public bool reseting;
    /// <summary>The body's drag saved by a crash reset; -1 when nothing is saved.</summary>
    public float beforeResetDrag = -1f;
    /// <summary>Driving timer: 1 while fast and upright, growing while stalled after that or while tilted.</summary>
    public float running;
    /// <summary>Seconds since the kart was last inside any trigger volume.</summary>
    public float outOfBounds;
    /// <summary>Seconds a computer kart has stood still after driving.</summary>
    public float stuck;

    /// <summary>Resets of this kart so far; for tests and the race report.</summary>
    public int ResetCount { get; private set; }
}

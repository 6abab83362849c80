namespace KartRace.Game.Race.Hud;

/// <summary>
/// The wrong-way warning: shown after more than a second of moving steadily away from the point after the
/// kart's next point, hidden at the first step that does not move away.
/// </summary>
public static class WrongWayWatch
{
    /// <summary>A change in distance larger than this is a jump (a reset, a new lap), not driving.</summary>
    public const float JumpDistance = 10f;

    /// <summary>Seconds of moving away before the warning shows.</summary>
    public const float WarnAfter = 1f;

    /// <summary>
    /// One physics step with distance <paramref name="d"/> to the point after next. Updates the kart's last
    /// distance and its seconds spent moving away; returns whether the warning shows.
    /// </summary>
    public static bool Step(float d, float dt, ref float lastDirectMagnitude, ref float count)
    {
        if (MathF.Abs(d - lastDirectMagnitude) > JumpDistance) lastDirectMagnitude = d;
        if (d <= lastDirectMagnitude) count = 0f;
        else count += dt;
        lastDirectMagnitude = d;
        return count > WarnAfter;
    }
}

namespace KartRace.Game.Race.Hud;

/// <summary>
/// Which short notice the HUD shows in the middle of the top: a pending reset while the kart is held, a word
/// for a kart put back on the road at once, and the final lap as it begins. A reset outranks the final lap.
/// </summary>
public sealed class RaceNoticeState
{
    public const string ResettingText = "Resetting...", BackOnTrackText = "Back on track", FinalLapText = "Final lap";

    /// <summary>Seconds a notice stays after its cause ends.</summary>
    public const float BackOnTrackSeconds = 1.5f, FinalLapSeconds = 3f;

    private int _resetsSeen = -1, _lapSeen = -1;
    private float _backLeft, _finalLeft;

    /// <summary>The notice to show now, or null for none.</summary>
    public string? Current { get; private set; }

    /// <summary>
    /// One frame: <paramref name="reseting"/> while a reset is pending, the kart's reset count so far, its lap
    /// and the race's laps (<paramref name="laps"/> below 2, or a level without laps, has no final lap).
    /// </summary>
    public string? Step(bool reseting, int resetCount, int lap, int laps, bool finished, float dt)
    {
        _backLeft = MathF.Max(0f, _backLeft - dt);
        _finalLeft = MathF.Max(0f, _finalLeft - dt);
        // A reset that was put through while held was already announced; one done at once gets its own word.
        if (_resetsSeen >= 0 && resetCount > _resetsSeen && !reseting) _backLeft = BackOnTrackSeconds;
        _resetsSeen = resetCount;
        if (_lapSeen >= 0 && lap != _lapSeen && laps > 1 && lap == laps) _finalLeft = FinalLapSeconds;
        _lapSeen = lap;
        if (finished) _finalLeft = 0f;

        Current = reseting ? ResettingText
            : _backLeft > 0f ? BackOnTrackText
            : _finalLeft > 0f ? FinalLapText
            : null;
        return Current;
    }
}

namespace KartRace.Game.Race.Hud;

/// <summary>
/// When each kart first reached each checkpoint of the race, so the gap between two karts is read where both have
/// been: the time between their passes of the later kart's last checkpoint. Indexes are checkpoints counted from
/// the start (lap × points + point); a kart that skips some (a reset) reaches them at the same moment. Sized once
/// per race, so noting and reading allocate nothing.
/// </summary>
public sealed class GapClock
{
    private readonly float[][] _reached;
    private readonly int[] _furthest;

    public GapClock(int karts, int checkpoints)
    {
        checkpoints = Math.Max(1, checkpoints);
        _reached = new float[karts][];
        _furthest = new int[karts];
        for (int k = 0; k < karts; k++)
        {
            _reached[k] = new float[checkpoints];
            _furthest[k] = -1;
        }
    }

    public int Karts => _reached.Length;

    /// <summary>The furthest checkpoint kart <paramref name="kart"/> has reached, or -1.</summary>
    public int Furthest(int kart) => _furthest[kart];

    /// <summary>Kart <paramref name="kart"/> is at checkpoint <paramref name="index"/> at race time <paramref name="time"/>.</summary>
    public void Note(int kart, int index, float time)
    {
        var reached = _reached[kart];
        index = Math.Min(index, reached.Length - 1);
        for (int i = _furthest[kart] + 1; i <= index; i++) reached[i] = time;
        if (index > _furthest[kart]) _furthest[kart] = index;
    }

    /// <summary>
    /// Seconds <paramref name="behind"/> trails <paramref name="ahead"/> at race time <paramref name="now"/>: the
    /// time between their passes of the furthest checkpoint both reached, or, once the one ahead has reached the
    /// next checkpoint too, at least the time since it did (a kart held up falls back on the display as it
    /// happens). Negative when <paramref name="behind"/> is in fact the one ahead; 0 before they share a checkpoint.
    /// </summary>
    public float Gap(int behind, int ahead, float now)
    {
        int fb = _furthest[behind], fa = _furthest[ahead];
        int at = Math.Min(fb, fa);
        if (at < 0) return 0f;
        float gap = _reached[behind][at] - _reached[ahead][at];
        if (fa > fb) gap = MathF.Max(gap, now - _reached[ahead][at + 1]);
        else if (fb > fa) gap = MathF.Min(gap, -(now - _reached[behind][at + 1]));
        return gap;
    }

    /// <summary>A kart's checkpoint count from its progress value (lap × 1000 + point + a tie fraction).</summary>
    public static int Index(float positionPoint, int pointsPerLap)
    {
        if (!float.IsFinite(positionPoint) || positionPoint < 0f) return 0;
        int whole = (int)MathF.Min(positionPoint, int.MaxValue / 2f);
        int lap = whole / 1000, point = whole % 1000;
        return lap * Math.Max(1, pointsPerLap) + point;
    }
}

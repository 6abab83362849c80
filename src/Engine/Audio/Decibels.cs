namespace KartRace.Engine.Audio;

/// <summary>Mixer levels in decibels and the gains they stand for. -80 dB and below is silence.</summary>
public static class Decibels
{
    public const float Silent = -80f;

    /// <summary>Gain factor for a level: 0 dB is 1, -6 dB about 0.5, -80 dB (or lower, or NaN) 0.</summary>
    public static float ToLinear(float db)
    {
        if (!(db > Silent)) return 0f;
        return MathF.Pow(10f, MathF.Min(db, 20f) / 20f);
    }

    /// <summary>Level for a gain factor; 0 or below is -80 dB.</summary>
    public static float FromLinear(float gain)
    {
        if (!(gain > 0f)) return Silent;
        return MathF.Max(Silent, 20f * MathF.Log10(gain));
    }
}

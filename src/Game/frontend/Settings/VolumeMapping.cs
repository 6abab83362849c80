using KartRace.Engine.Maths;

namespace KartRace.Game.Frontend.Settings;

/// <summary>A volume slider's 0..1 and the mixer's decibels: 1 is 0 dB, 0.5 is -40 dB, 0 is -80 dB (silence).</summary>
public static class VolumeMapping
{
    public const float SilentDb = -80f;

    public static float ToDecibels(float slider) => (1f - (float.IsFinite(slider) ? Mathf.Clamp01(slider) : 1f)) * SilentDb;

    public static float ToSlider(float decibels) => float.IsFinite(decibels) ? Mathf.Clamp01(decibels / -SilentDb + 1f) : 1f;
}

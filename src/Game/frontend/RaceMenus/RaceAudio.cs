using KartRace.Game.Audio;

namespace KartRace.Game.Frontend.RaceMenus;

/// <summary>The race's engine sounds: silenced while paused and on every way out, so they never carry into the next scene.</summary>
public static class RaceAudio
{
    public const float Silent = -80f, Full = 0f;

    public static void SetEngineVolume(float decibels) => (Race.GameManager.mixerS ?? GameMixer.Shared).SetFloat(GameMixer.EngineVolume, decibels);
}

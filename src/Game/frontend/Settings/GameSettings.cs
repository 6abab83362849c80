using KartRace.Game.Audio;
using KartRace.Engine.Audio;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend.Settings;

/// <summary>Puts every stored setting into effect: at start-up, and after the saved data is erased.</summary>
public static class GameSettings
{
    public static void ApplyStored()
    {
        var mixer = GameMixer.Shared;
        mixer.SetFloat(GameMixer.MusicVolume, PlayerKeys.musicVolumen.Get());
        mixer.SetFloat(GameMixer.SfxVolume, PlayerKeys.SFXVolumen.Get());
        AudioListener.volume = PlayerKeys.Audio_Status.Get() == 1 ? 1f : 0f;
        QualitySettings.renderScale = setResolution.Clamp(PlayerKeys.resolution.Get());
        QualitySettings.SetQualityLevel(PlayerKeys.GraphicsQuality.Get());
        QualitySettings.vSyncCount = PlayerKeys.VSync.Get();
    }

    /// <summary>Window mode: 0 a window, 1 borderless full screen (F11 flips it too; the window's state is saved at quit).</summary>
    public static void SetWindowMode(int mode)
    {
        bool full = mode == 1;
        Screen.fullScreen = full;
        PlayerKeys.WindowMode.Set(full ? 1 : 0);
    }

    public static void SetQuality(int level)
    {
        QualitySettings.SetQualityLevel(level);
        PlayerKeys.GraphicsQuality.Set(QualitySettings.GetQualityLevel());
    }

    public static void SetVSync(bool on)
    {
        QualitySettings.vSyncCount = on ? 1 : 0;
        PlayerKeys.VSync.Set(on ? 1 : 0);
    }
}

using KartRace.Game.Audio;
using KartRace.Engine.Audio;
using KartRace.Engine.Objects;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend.Settings;

/// <summary>The music and effect volume sliders' actions: each sets its mixer level and key (saved later with the rest).</summary>
public sealed class changeSoundSettings : Behaviour
{
    public AudioMixer? am;
    /// <summary>Played once when the effects level changes, so the player hears it.</summary>
    public AudioClip? engineTester;
    public AudioSource? audioSource;

    /// <summary>The mixer of the last settings component that started.</summary>
    public static AudioMixer? audioMixer;

    protected override void Start()
    {
        am ??= GameMixer.Shared;
        audioMixer = am;
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        var sfx = am.FindMatchingGroups("SFX");
        if (sfx.Length > 0) audioSource.outputAudioMixerGroup = sfx[0];
        am.SetFloat(GameMixer.MusicVolume, PlayerKeys.musicVolumen.Get());
        am.SetFloat(GameMixer.SfxVolume, PlayerKeys.SFXVolumen.Get());
    }

    public void SetMusicVolume(float v)
    {
        float level = VolumeMapping.ToDecibels(v);
        (audioMixer ?? GameMixer.Shared).SetFloat(GameMixer.MusicVolume, level);
        PlayerKeys.musicVolumen.Set(level);
    }

    public void SetSFXVolume(float v)
    {
        if (audioSource is not null && !audioSource.isPlaying && engineTester is not null) audioSource.PlayOneShot(engineTester);
        float level = VolumeMapping.ToDecibels(v);
        (audioMixer ?? GameMixer.Shared).SetFloat(GameMixer.SfxVolume, level);
        PlayerKeys.SFXVolumen.Set(level);
    }
}

using KartRace.Engine.Audio;

namespace KartRace.Game.Audio;

/// <summary>
/// The game's mixer: Master with Music ("musicVolumen") and SFX ("SFXVolumen"), and Engine ("EngineVolumen")
/// under SFX, so the effects level turns the karts' engines down too. Installed as the engine's shared mixer the
/// first time the game asks for it.
/// </summary>
public static class GameMixer
{
    public const string EngineVolume = "EngineVolumen";
    public const string MusicVolume = "musicVolumen";
    public const string SfxVolume = "SFXVolumen";

    public const string MusicGroup = "Music", SfxGroup = "SFX", EngineGroup = "Engine";

    private static bool _installed;

    /// <summary>The shared mixer, with the game's groups.</summary>
    public static AudioMixer Shared
    {
        get
        {
            Install();
            return AudioMixer.Shared;
        }
    }

    /// <summary>Makes the game's mixer the engine's shared one, once; it is rebuilt at 0 dB on every engine reset.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        AudioMixer.UseShared(Create);
    }

    public static AudioMixer Create()
    {
        var m = new AudioMixer("GameMixer");
        m.AddGroup(MusicGroup, m.master, MusicVolume);
        var sfx = m.AddGroup(SfxGroup, m.master, SfxVolume);
        m.AddGroup(EngineGroup, sfx, EngineVolume);
        return m;
    }

    /// <summary>The shared mixer's group of that name; null when it has none.</summary>
    public static AudioMixerGroup? Group(string name)
    {
        var groups = Shared.groups;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].name == name) return groups[i];
        }
        return null;
    }
}

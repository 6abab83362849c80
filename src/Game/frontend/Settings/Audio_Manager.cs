using KartRace.Engine.Audio;
using KartRace.Engine.Objects;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend.Settings;

/// <summary>The sound switch: all sound on or off through the listener's master volume, stored and saved at once.</summary>
public sealed class Audio_Manager : Behaviour
{
    public bool Audio_Enabled;

    protected override void Start()
    {
        Audio_Enabled = PlayerKeys.Audio_Status.Get() == 1;
        AudioListener.volume = Audio_Enabled ? 1f : 0f;
    }

    public void Switch_Audio_Status() => SetAudio(!Audio_Enabled);

    public void SetAudio(bool on)
    {
        Audio_Enabled = on;
        AudioListener.volume = on ? 1f : 0f;
        PlayerKeys.Audio_Status.Set(on ? 1 : 0);
        PlayerKeys.Save();
    }
}

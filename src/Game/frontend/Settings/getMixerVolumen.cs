using KartRace.Game.Audio;
using KartRace.Engine.Audio;
using KartRace.Engine.Objects;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Frontend.Settings;

/// <summary>Shows a mixer level on its slider when it starts, without raising the slider's change event.</summary>
public sealed class getMixerVolumen : Behaviour
{
    /// <summary>The mixer parameter the slider shows.</summary>
    public string groupName = GameMixer.MusicVolume;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var slider = GetComponent<Slider>();
        if (slider is null) return;
        var mixer = changeSoundSettings.audioMixer ?? GameMixer.Shared;
        mixer.GetFloat(groupName, out float db);
        slider.SetValueWithoutNotify(VolumeMapping.ToSlider(db));
    }
}

/*
 * Tests the volume groups of the game's mixer, both on the shared instance after a host has reset
 * it and on a private one from Create.
 */
using KartRace.Engine.Hosting;
using KartRace.Game.Audio;

namespace KartRace.Game.Tests.Audio;

public class GameMixerTests
{
    [Fact]
    public void SharedMixer_HasTheGamesGroups_EngineUnderSfx_EachLevelAtZero_AfterAReset()
    {
        GameMixer.Shared.SetFloat(GameMixer.SfxVolume, -40f);
        // Built and disposed only for its effect on shared state: the -40 set above must be gone
        // afterwards.
        using (new HeadlessHost()) { }
        var m = GameMixer.Shared;
        Assert.Equal("Master/SFX/Engine", GameMixer.Group(GameMixer.EngineGroup)!.path);
        Assert.Equal("Master/Music", GameMixer.Group(GameMixer.MusicGroup)!.path);
        foreach (var name in new[] { "EngineVolumen", "musicVolumen", "SFXVolumen" })
        {
            Assert.True(m.GetFloat(name, out float v), name);
            Assert.Equal(0f, v);
        }
    }

    [Fact]
    public void EffectsLevel_TurnsTheEnginesDownToo()
    {
        var m = GameMixer.Create();
        var engine = m.FindMatchingGroups(GameMixer.EngineGroup)[0];
        m.SetFloat(GameMixer.SfxVolume, -20f);
        // -20 dB is a factor of 10^(-20/20) = 0.1, inherited from the SFX parent.
        Assert.Equal(0.1f, engine.gain, 4);
    }
}

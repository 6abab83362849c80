/*
 * Checks the decibel conversions and the tree of mixer groups whose exposed parameters set their
 * gain. Tree() builds the hierarchy that the group tests share, each on its own instance. Only the
 * shared mixer test touches static state, and it puts a plain factory back when done.
 */
using KartRace.Engine.Audio;

namespace KartRace.Engine.Tests.Audio;

public class MixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void ToLinear_MapsDecibelsToGain(float db, float gain)
    {
        // Gain is 10^(dB / 20), so -20 gives 0.1. At -80 the formula would give 0.0001, but the
        // result is cut to exactly 0, and NaN is silent too.
        Assert.Equal(gain, Decibels.ToLinear(db), 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void FromLinear_IsTheInverse_FloorAtSilence(float gain, float db)
    {
        // A gain of 1e-9 would be -180 dB and is raised to the -80 floor; zero and negative gains,
        // which have no logarithm, land there as well.
        Assert.Equal(db, Decibels.FromLinear(gain), 3);
    }

    /// <summary>Master with Music and SFX, and Engine under SFX.</summary>
    private static AudioMixer Tree()
    {
        var m = new AudioMixer();
        m.AddGroup("Music", m.master, "musicVolumen");
        var sfx = m.AddGroup("SFX", m.master, "SFXVolumen");
        m.AddGroup("Engine", sfx, "EngineVolumen");
        return m;
    }

    [Fact]
    public void AddGroup_ExposesItsParameter_AtZeroDecibels()
    {
        var m = Tree();
        foreach (var name in new[] { "EngineVolumen", "musicVolumen", "SFXVolumen" })
        {
            Assert.True(m.GetFloat(name, out float v), name);
            Assert.Equal(0f, v);
        }
    }

    [Fact]
    public void SharedMixer_IsRebuiltFromItsFactory_AtZeroDecibels_OnAnEngineReset()
    {
        try
        {
            AudioMixer.UseShared(Tree);
            AudioMixer.Shared.SetFloat("SFXVolumen", -30f);
            var before = AudioMixer.Shared;
            // Creating and disposing a host resets the engine, which makes the shared mixer come
            // from the factory again and drops the -30 dB set above.
            using (new KartRace.Engine.Hosting.HeadlessHost()) { }
            Assert.NotSame(before, AudioMixer.Shared);
            Assert.True(AudioMixer.Shared.GetFloat("SFXVolumen", out float db));
            Assert.Equal(0f, db);
        }
        finally
        {
            AudioMixer.UseShared(() => new AudioMixer());
        }
    }

    [Fact]
    public void UnknownParameters_AreRefusedAndReadAsZero()
    {
        var m = Tree();
        Assert.False(m.SetFloat("masterVolume", -10f));
        Assert.False(m.GetFloat("masterVolume", out float v));
        Assert.Equal(0f, v);
        // A known name is no guarantee: NaN is refused as a value.
        Assert.False(m.SetFloat("SFXVolumen", float.NaN));
    }

    [Fact]
    public void GroupGain_MultipliesDownTheTree()
    {
        var m = Tree();
        var engine = m.FindMatchingGroups("Engine")[0];
        var music = m.FindMatchingGroups("Music")[0];
        m.SetFloat("SFXVolumen", -20f);
        Assert.Equal(0.1f, engine.gain, 4);
        m.SetFloat("EngineVolumen", -6.0206f);
        // Engine's gain is its own times its parent's: 0.5 × 0.1 = 0.05. Music is a sibling of SFX
        // and keeps 1.
        Assert.Equal(0.05f, engine.gain, 4);
        Assert.Equal(1f, music.gain, 4);
        m.SetFloat("EngineVolumen", -80f);
        Assert.Equal(0f, engine.gain);
    }

    [Fact]
    public void FindMatchingGroups_ReturnsTheSfxGroupFirst()
    {
        var m = Tree();
        var found = m.FindMatchingGroups("SFX");
        Assert.Equal("SFX", found[0].name);
        // Engine matches "SFX" through its path, not its name, so callers taking the first result
        // rely on the parent coming first.
        Assert.Equal("Master/SFX/Engine", found[1].path);
        Assert.Empty(m.FindMatchingGroups("Voice"));
    }
}

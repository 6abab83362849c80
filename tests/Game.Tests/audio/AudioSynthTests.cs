/*
 * Checks the synthesized clips by reading their samples. Each clip must be audible, finite and
 * within full scale, the engine hum must join its end to its start, the beep must fade in and out,
 * and the music must have a fixed length and repeat exactly.
 */
using KartRace.Engine.Audio;
using KartRace.Game.Audio;

namespace KartRace.Game.Tests.Audio;

public class AudioSynthTests
{
    public static TheoryData<string, AudioClip> Clips => new()
    {
        { "engine", AudioSynth.EngineHum() },
        { "beep", AudioSynth.Beep() },
        { "whoosh", AudioSynth.Whoosh() },
        { "music", AudioSynth.MusicLoop() },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_AreAudibleAndNeverClip(string name, AudioClip clip)
    {
        float peak = 0;
        foreach (float s in clip.Data.ToArray())
        {
            // Checked per sample so that a NaN or infinity is reported with the clip's name, which
            // the range check below cannot give.
            Assert.True(float.IsFinite(s), name);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Fact]
    public void EngineHum_LoopsWithoutAJump()
    {
        var clip = AudioSynth.EngineHum();
        var d = clip.Data;
        float maxStep = 0;
        for (int i = 1; i < d.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - 1]));
        // The seam from the last sample back to the first is no bigger than any step inside the clip.
        Assert.True(MathF.Abs(d[0] - d[^1]) <= maxStep);
    }

    [Fact]
    public void Beep_StartsAndEndsInSilence()
    {
        var d = AudioSynth.Beep(1000f, 0.2f).Data;
        Assert.True(MathF.Abs(d[0]) < 0.01f);
        Assert.True(MathF.Abs(d[^1]) < 0.01f);
    }

    [Fact]
    public void MusicLoop_IsFourBarsAtOneHundredTwentyBeats()
    {
        var clip = AudioSynth.MusicLoop();
        // Four bars of four beats at half a second each: 16 × 0.5 = 8 s.
        Assert.Equal(8f, clip.length, 3);
        // A second synthesis must give the same samples, so nothing random may enter it.
        Assert.Equal(clip.Data.ToArray(), AudioSynth.MusicLoop().Data.ToArray());
    }
}

/*
 * Checks how an audio source works out its volume and pan, keeps its playing clock and reports to
 * a sound device. Sources come from MakeSource with silent clips from Clip, and the HeadlessHost's
 * frames move their clocks, so no real device is needed. Play mixes at once, whereas later changes
 * to mute or to the listener's direction are read after a host step. Two tests plug a
 * RecordingOutput into the static AudioWorld.Output and compare the ordered calls it received,
 * then set the output back to null.
 */
using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Records what a sound device would be told.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts at -1, outside the volume range, so a source that was never updated cannot pass
        /// for a silent one.
        /// </summary>
        public float LastVolume = -1;

        public void Start(AudioSource source) => Calls.Add("start " + source.clip!.name);
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetPaused(AudioSource source, bool paused) => Calls.Add(paused ? "pause" : "resume");
        public void PlayOneShot(AudioSource source, AudioClip clip, float gain, float pan, float pitch) => Calls.Add($"shot {clip.name} {gain:F2}");
        /// <summary>
        /// Keeps only the latest volume and adds nothing to Calls, since repeated updates would
        /// drown the starts and stops that the tests compare.
        /// </summary>
        public void Update(AudioSource source) => LastVolume = source.mixedVolume;
        public void Release(AudioSource source) => Calls.Add("release");
        public void EndFrame() { }
    }

    /// <summary>
    /// At 1000 samples a second the array length is the duration in milliseconds: 0.5 s gives 500
    /// samples, all zero.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

    private static AudioSource MakeSource(AudioClip? clip, bool playOnAwake = false)
    {
        var go = new SceneObject("speaker");
        // The object stays inactive while the clip and playOnAwake are set, because activation is
        // the moment playOnAwake takes effect. On an active object the source would go live before
        // it had either.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.01f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 100f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 500f, 0f)]
    public void Attenuation_FallsWithDistance(AudioRolloffMode mode, float distance, float expected)
    {
        using var host = new HeadlessHost();
        var s = MakeSource(null);
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 100f;
        // Logarithmic rolloff is minDistance / distance, with distance held between the two
        // limits: 10 gives 0.1, 0.5 gives 1, and 1000 counts as 100 and gives 0.01. Linear falls
        // evenly to silence at maxDistance: (100 - 50.5) / 99 = 0.5.
        Assert.Equal(expected, s.Attenuation(distance), 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.55f)]
    public void Mix_BlendsDistanceAttenuationBySpatialBlend(float blend, float expected)
    {
        using var host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var s = MakeSource(Clip(5));
        s.transform.position = new Vector3(0, 0, 10);
        s.spatialBlend = blend;
        s.Play();
        // Ten units away the attenuation is 0.1, and the blend moves from full volume towards it:
        // at 0.5 that is 0.5 × 1 + 0.5 × 0.1 = 0.55. No host step is needed, as Play has already
        // mixed.
        Assert.Equal(expected, s.mixedVolume, 3);
    }

    [Fact]
    public void Mix_AppliesVolumeGroupAndMasterVolume()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(5));
        s.volume = 0.5f;
        var mixer = new AudioMixer();
        s.outputAudioMixerGroup = mixer.AddGroup("Music", mixer.master, "musicVolumen");
        mixer.SetFloat("musicVolumen", -20f);
        AudioListener.volume = 0.5f;
        s.Play();
        // The factors multiply: source volume 0.5, group gain 0.1 (-20 dB) and listener volume 0.5
        // make 0.025.
        Assert.Equal(0.025f, s.mixedVolume, 4);
        s.mute = true;
        // Mute reaches mixedVolume through the next frame's mix, hence the step before reading it.
        host.Step();
        Assert.Equal(0f, s.mixedVolume);
    }

    [Fact]
    public void Pan_FollowsTheListenersRight()
    {
        using var host = new HeadlessHost();
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        var s = MakeSource(Clip(5));
        s.spatialBlend = 1f;
        s.transform.position = new Vector3(5, 0, 0);
        s.Play();
        // An unrotated listener has +x on its right, so the source is fully to one side and pan is
        // 1.
        Assert.Equal(1f, s.mixedPan, 3);
        // Turned to face +x, the source is straight ahead.
        ears.transform.rotation = Quat.Euler(0, 90, 0);
        host.Step();
        Assert.Equal(0f, s.mixedPan, 3);
    }

    [Fact]
    public void AClip_PlaysForItsLength_ThenStops()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(0.5f));
        s.Play();
        host.RunSeconds(0.4f);
        Assert.True(s.isPlaying);
        host.RunSeconds(0.2f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_ChangesHowLongTheClipLasts()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(1f));
        s.pitch = 2f;
        s.Play();
        // At pitch 2 the 1 s clip lasts 0.5 s, so 0.6 s is past its end; at normal pitch it would
        // still be playing.
        host.RunSeconds(0.6f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ALoopingClip_KeepsPlaying_AndWrapsItsTime()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(0.5f));
        s.loop = true;
        s.Play();
        host.RunSeconds(1.2f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0f, 0.5f);
    }

    [Fact]
    public void PlayOneShot_CountsAsPlayingForTheShotsLength()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(null);
        s.PlayOneShot(Clip(0.3f));
        // The source has no clip of its own, so isPlaying can only come from the shot.
        Assert.True(s.isPlaying);
        host.RunSeconds(0.4f);
        Assert.False(s.isPlaying);
        // A null shot is ignored: it neither throws nor counts as playing.
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_HoldsTheClock()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(0.5f));
        s.Play();
        host.RunSeconds(0.2f);
        s.Pause();
        float t = s.time;
        // One second is far more than the 0.3 s left of the clip, so a clock that kept running
        // would have ended it. The time must match exactly, not roughly.
        host.RunSeconds(1f);
        Assert.Equal(t, s.time);
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenLive_AndDeactivatingStops()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(5f), playOnAwake: true);
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayDelayed_StartsAfterTheDelay()
    {
        using var host = new HeadlessHost();
        var s = MakeSource(Clip(5f));
        s.PlayDelayed(0.5f);
        host.RunSeconds(0.3f);
        Assert.False(s.clipPlaying);
        host.RunSeconds(0.3f);
        Assert.True(s.clipPlaying);
    }

    [Fact]
    public void TheDevice_IsToldOfStartsUpdatesEndsAndReleases()
    {
        using var host = new HeadlessHost();
        var output = new RecordingOutput();
        AudioWorld.Output = output;
        try
        {
            var s = MakeSource(Clip(0.2f, "beep"));
            s.volume = 0.5f;
            s.Play();
            host.Step();
            Assert.Equal(0.5f, output.LastVolume, 3);
            s.PlayOneShot(Clip(0.1f, "tick"), 0.5f);
            // Long enough for the 0.2 s beep to run out by itself, which gives the one "stop"; the
            // shorter shot ends without a call of its own.
            host.RunSeconds(0.3f);
            EngineObject.Destroy(s.gameObject);
            host.Step();
            // The shot's gain is its own scale times the source volume, 0.5 × 0.5 = 0.25. Release
            // comes last, once the object has been destroyed and a frame stepped.
            Assert.Equal(new[] { "start beep", "shot tick 0.25", "stop", "release" }, output.Calls);
        }
        finally
        {
            // The output is static, so it is cleared even when an assertion fails; otherwise later
            // tests would go on reporting to this recorder.
            AudioWorld.Output = null;
        }
    }

    [Fact]
    public void ListenerPause_PausesPlayingSourcesAndHoldsTheirClocks()
    {
        using var host = new HeadlessHost();
        var output = new RecordingOutput();
        AudioWorld.Output = output;
        try
        {
            var s = MakeSource(Clip(1f, "song"));
            s.Play();
            AudioListener.pause = true;
            // Twice the clip's length passes while paused, yet clipPlaying stays true and no
            // "stop" is recorded, which shows that the clock was held.
            host.RunSeconds(2f);
            Assert.True(s.clipPlaying);
            AudioListener.pause = false;
            host.Step();
            Assert.Equal(new[] { "start song", "pause", "resume" }, output.Calls);
        }
        finally
        {
            AudioWorld.Output = null;
        }
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Volume_StaysInRange(float asked, float expected)
    {
        using var host = new HeadlessHost();
        var s = MakeSource(null);
        s.volume = asked;
        // Values beyond 0 to 1 are clamped to the nearer end, and NaN reads back as 1 rather than
        // spreading into the mix.
        Assert.Equal(expected, s.volume);
    }
}

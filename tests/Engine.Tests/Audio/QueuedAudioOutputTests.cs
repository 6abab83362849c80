/*
 * Checks that calls made on a QueuedAudioOutput reach the wrapped device in order and on another
 * thread. Each test wraps a RecordingDevice, makes calls as a game frame would, disposes the
 * output and only then reads what the device recorded. Disposal therefore has to let the queue run
 * empty, since the asserts expect the queued calls to be there. The device can be held shut or
 * told to throw at a given call, which gives the stall and the failure cases.
 */
using KartRace.Engine.Audio;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Tests.Audio;

public class QueuedAudioOutputTests
{
    /// <summary>Records what it is told and on which thread; can be held shut, as a sound library's lock can be.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Threads = new();
        /// <summary>
        /// Set from the start, so calls pass straight through; after Reset each call blocks in Add
        /// until Set.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);
        public bool Disposed;
        /// <summary>
        /// Compared with the whole recorded text, so "stop" matches a Stop, while a Start needs its
        /// clip, loop and gain spelled out as well.
        /// </summary>
        public string? ThrowOn;

        private void Add(string call)
        {
            // A test that would hang here has a device call waiting on the game thread.
            if (!Open.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("held too long");
            lock (Calls)
            {
                Calls.Add(call);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
            // Thrown after the call is recorded, so a failed call still shows in Calls.
            if (call == ThrowOn) throw new InvalidOperationException("device gone");
        }

        public void Start(AudioSource key, AudioClip clip, bool loop, float gain, float pan, float pitch) => Add($"start {clip.name} {loop} {gain:F2}");
        public void Stop(AudioSource key) => Add("stop");
        public void SetPaused(AudioSource key, bool paused) => Add(paused ? "pause" : "resume");
        public void PlayOneShot(AudioSource key, AudioClip clip, float gain, float pan, float pitch) => Add($"shot {clip.name} {gain:F2} {pitch:F1}");
        public void Update(AudioSource key, float gain, float pan, float pitch) => Add($"update {pitch:F1}");
        public void Release(AudioSource key) => Add("release");
        public void EndFrame() => Add("frame");
        public void Dispose() => Disposed = true;
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1000);

    private static AudioSource Source(AudioClip clip)
    {
        // The object stays inactive while the component is added and set up, so clip and
        // playOnAwake have their values before activation.
        var go = new SceneObject("speaker");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Calls_reach_the_device_in_order_on_its_own_thread_with_the_values_of_their_moment()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        var s = Source(Clip("hum"));
        s.loop = true;
        using (var output = new QueuedAudioOutput(device))
        {
            s.pitch = 1.5f;
            output.Start(s);
            output.Update(s);
            // Changed after the call: the device must still get the value the frame handed over.
            s.pitch = 2.5f;
            output.PlayOneShot(s, Clip("hit"), 0.5f, 0f, 0.8f);
            output.SetPaused(s, true);
            output.EndFrame();
            output.SetPaused(s, false);
            output.Stop(s);
            output.Release(s);
            output.EndFrame();
        }

        Assert.Equal(new[] { "start hum True 0.00", "update 1.5", "shot hit 0.50 0.8", "pause", "frame", "resume", "stop", "release", "frame" },
            device.Calls);
        // The test's own thread plays the game thread, and no device call may have run on it.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, device.Threads);
        Assert.True(device.Disposed);
    }

    [Fact]
    public void A_held_device_does_not_hold_up_the_frames_and_catches_up_after()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        var s = Source(Clip("hum"));
        var output = new QueuedAudioOutput(device);
        // Shut before the first call, so the loop gets through only if Update and EndFrame return
        // without waiting. A device call made on this thread would wait ten seconds in Add and
        // then throw.
        device.Open.Reset();
        for (int frame = 0; frame < 50; frame++)
        {
            output.Update(s);
            output.EndFrame();
        }
        // Fifty frames went by while the device could take nothing.
        device.Open.Set();
        // Has to come after Set, because the calls still queued cannot get through a shut device.
        output.Dispose();

        // Fifty frames of one update and one end marker make 100, so nothing was dropped or merged
        // during the hold.
        Assert.Equal(100, device.Calls.Count);
        Assert.Equal("frame", device.Calls[^1]);
    }

    [Fact]
    public void A_failing_call_is_logged_once_and_the_later_ones_still_play()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var device = new RecordingDevice { ThrowOn = "stop" };
        var s = Source(Clip("hum"));
        using (var output = new QueuedAudioOutput(device))
        {
            output.Stop(s);
            output.Stop(s);
            output.Release(s);
            output.EndFrame();
        }

        Assert.Equal(new[] { "stop", "stop", "release", "frame" }, device.Calls);
        // Both stops throw but only one error line may appear. It names the method, "Stop", and
        // the match is case-sensitive.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Stop"));
    }

    [Fact]
    public void A_source_without_a_clip_starts_nothing()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        var s = Source(Clip("hum"));
        // Removed after the source is active, so Start meets a source with nothing to play and
        // must pass nothing on.
        s.clip = null;
        using (var output = new QueuedAudioOutput(device))
        {
            output.Start(s);
            output.EndFrame();
        }

        Assert.Equal(new[] { "frame" }, device.Calls);
    }
}

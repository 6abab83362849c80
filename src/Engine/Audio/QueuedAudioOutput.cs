using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Audio;

/// <summary>
/// A sound device driven with values fixed at the call, from a thread of its own: what <see cref="QueuedAudioOutput"/>
/// forwards to. The source is only a key here; nothing of it is read on the device's thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    void Start(AudioSource key, AudioClip clip, bool loop, float gain, float pan, float pitch);

    void Stop(AudioSource key);

    void SetPaused(AudioSource key, bool paused);

    void PlayOneShot(AudioSource key, AudioClip clip, float gain, float pan, float pitch);

    void Update(AudioSource key, float gain, float pan, float pitch);

    void Release(AudioSource key);

    /// <summary>Once per game frame, after its other calls (stream refills).</summary>
    void EndFrame();
}

/// <summary>
/// Hands the audio model's calls to a device on a thread of its own. A sound library locks against its mixing
/// thread, and on a busy machine that thread can be off its core while it holds the lock: the game's frame then
/// waited tens of milliseconds inside a volume change. Here the frame only appends to a list; the device thread
/// applies a frame's calls in order once the frame ends. Nothing allocates once the lists have grown to a frame's size.
/// </summary>
public sealed class QueuedAudioOutput : IAudioOutput, IDisposable
{
    private enum Kind : byte { Start, Stop, Pause, Resume, OneShot, Update, Release, EndFrame }

    private readonly struct Command(Kind kind, AudioSource source, AudioClip? clip, bool loop, float gain, float pan, float pitch)
    {
        public readonly Kind Kind = kind;
        public readonly AudioSource Source = source;
        public readonly AudioClip? Clip = clip;
        public readonly bool Loop = loop;
        public readonly float Gain = gain, Pan = pan, Pitch = pitch;
    }

    private readonly IAudioDevice _device;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _gate = new();
    // The frame's calls (game thread only), the frames handed over and not yet taken, and the device thread's batch.
    private List<Command> _frame = new(64), _handed = new(64), _applying = new(64);
    private volatile bool _stopping;
    private bool _failed;

    public QueuedAudioOutput(IAudioDevice device)
    {
        _device = device;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio device" };
        _thread.Start();
    }

    public void Start(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null || clip.samples == 0) return;
        _frame.Add(new Command(Kind.Start, source, clip, source.loop, source.mixedVolume, source.mixedPan, source.pitch));
    }

    public void Stop(AudioSource source) => _frame.Add(new Command(Kind.Stop, source, null, false, 0, 0, 0));

    public void SetPaused(AudioSource source, bool paused) =>
        _frame.Add(new Command(paused ? Kind.Pause : Kind.Resume, source, null, false, 0, 0, 0));

    public void PlayOneShot(AudioSource source, AudioClip clip, float gain, float pan, float pitch)
    {
        if (clip.samples == 0) return;
        _frame.Add(new Command(Kind.OneShot, source, clip, false, gain, pan, pitch));
    }

    public void Update(AudioSource source) =>
        _frame.Add(new Command(Kind.Update, source, null, false, source.mixedVolume, source.mixedPan, source.pitch));

    public void Release(AudioSource source) => _frame.Add(new Command(Kind.Release, source, null, false, 0, 0, 0));

    /// <summary>Hands the frame's calls over; never waits for the device.</summary>
    public void EndFrame()
    {
        _frame.Add(new Command(Kind.EndFrame, null!, null, false, 0, 0, 0));
        HandOver();
    }

    private void HandOver()
    {
        lock (_gate)
        {
            if (_handed.Count == 0) (_handed, _frame) = (_frame, _handed);
            else _handed.AddRange(_frame);
        }
        _frame.Clear();
        _wake.Set();
    }

    private void Run()
    {
        while (true)
        {
            _wake.WaitOne();
            bool last = _stopping;
            lock (_gate) (_handed, _applying) = (_applying, _handed);
            var batch = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_applying);
            for (int i = 0; i < batch.Length; i++) Apply(in batch[i]);
            _applying.Clear();
            if (last) return;
        }
    }

    private void Apply(in Command c)
    {
        try
        {
            switch (c.Kind)
            {
                case Kind.Start: _device.Start(c.Source, c.Clip!, c.Loop, c.Gain, c.Pan, c.Pitch); break;
                case Kind.Stop: _device.Stop(c.Source); break;
                case Kind.Pause: _device.SetPaused(c.Source, true); break;
                case Kind.Resume: _device.SetPaused(c.Source, false); break;
                case Kind.OneShot: _device.PlayOneShot(c.Source, c.Clip!, c.Gain, c.Pan, c.Pitch); break;
                case Kind.Update: _device.Update(c.Source, c.Gain, c.Pan, c.Pitch); break;
                case Kind.Release: _device.Release(c.Source); break;
                case Kind.EndFrame: _device.EndFrame(); break;
            }
        }
        catch (Exception ex)
        {
            // One bad call must not silence the rest; said once, not at every frame.
            if (_failed) return;
            _failed = true;
            Log.Error($"Audio device call {c.Kind} failed: {ex.Message}");
        }
    }

    /// <summary>Applies what was handed over, stops the device thread, then closes the device on the calling thread.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        HandOver();
        _stopping = true;
        _wake.Set();
        if (!_thread.Join(TimeSpan.FromSeconds(2))) Log.Warning("The audio device thread did not stop in time.");
        _device.Dispose();
        _wake.Dispose();
    }
}

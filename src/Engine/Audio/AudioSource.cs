using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip: once, looping, or fire-and-forget one-shots on top. Its heard volume is its own volume times its
/// mixer group's level times the master volume times, for spatial sources, the distance attenuation to the
/// listener. The model keeps time headless (a clip "plays" for its length), so game logic that waits on
/// <see cref="isPlaying"/> behaves the same with or without a device.
/// </summary>
public sealed class AudioSource : Objects.Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private readonly List<float> _oneShotsLeft = new();
    private float _delay = -1f;

    public AudioClip? clip { get; set; }

    /// <summary>In [0, 1].</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed and pitch together, in [0.01, 3].</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f;
    }

    public bool loop { get; set; }

    public bool mute { get; set; }

    /// <summary>Plays as soon as it is live with a clip.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>0 plain stereo, 1 fully positional; between blends the two.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Closer than this a spatial source is at full volume.</summary>
    public float minDistance { get; set; } = 1f;

    /// <summary>Linear rolloff reaches silence here; logarithmic rolloff stops falling here.</summary>
    public float maxDistance { get; set; } = 500f;

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The mixer group this source plays through; null goes straight to the master volume.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    public bool isPaused { get; private set; }

    /// <summary>True while the clip or a one-shot is sounding (or waiting out a delay).</summary>
    public bool isPlaying => !isPaused && (_clipPlaying || _oneShotsLeft.Count > 0 || _delay >= 0f);

    private bool _clipPlaying;

    /// <summary>Volume after mixer, master and distance, in [0, 1]; set each frame and at every start.</summary>
    public float mixedVolume { get; private set; }

    /// <summary>Stereo position in [-1 left, 1 right].</summary>
    public float mixedPan { get; private set; }

    /// <summary>Whether the clip itself (not one-shots) is sounding.</summary>
    public bool clipPlaying => _clipPlaying;

    public void Play()
    {
        _delay = -1f;
        if (clip is null) return;
        AudioWorld.Join();
        if (_clipPlaying) AudioWorld.Output?.Stop(this);
        _clipPlaying = true;
        isPaused = false;
        time = 0f;
        Mix();
        AudioWorld.Output?.Start(this);
    }

    /// <summary>Starts the clip after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0f)
        {
            Play();
            return;
        }
        AudioWorld.Join();
        _delay = seconds;
    }

    public void Stop()
    {
        _delay = -1f;
        bool was = _clipPlaying || isPaused;
        _clipPlaying = false;
        isPaused = false;
        time = 0f;
        if (was) AudioWorld.Output?.Stop(this);
    }

    public void Pause()
    {
        if (!_clipPlaying || isPaused) return;
        isPaused = true;
        AudioWorld.Output?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        AudioWorld.Output?.SetPaused(this, false);
    }

    /// <summary>Plays a clip once over whatever the source plays, at this source's mix times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        AudioWorld.Join();
        Mix();
        _oneShotsLeft.Add(shot.length);
        float gain = mixedVolume * Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 1f, 0f, 1f);
        AudioWorld.Output?.PlayOneShot(this, shot, gain, mixedPan, _pitch);
    }

    /// <summary>Gain of a spatial source at a distance from the listener, before the spatial blend.</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(1e-3f, minDistance), max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear) return Mathf.Clamp01((max - distance) / (max - min));
        return min / MathF.Min(distance, max);
    }

    /// <summary>Computes <see cref="mixedVolume"/> and <see cref="mixedPan"/> for the current positions.</summary>
    internal void Mix()
    {
        float g = mute ? 0f : _volume * AudioListener.volume;
        if (outputAudioMixerGroup is not null) g *= outputAudioMixerGroup.gain;
        float pan = 0f;
        var listener = AudioWorld.Listener;
        if (_spatialBlend > 0f && listener is not null)
        {
            Vector3 offset = transform.position - listener.transform.position;
            float d = offset.Length();
            g *= Mathf.Lerp(1f, Attenuation(d), _spatialBlend);
            if (d > 1e-4f) pan = Vector3.Dot(offset / d, listener.transform.right) * _spatialBlend;
        }
        mixedVolume = Mathf.Clamp01(g);
        mixedPan = Math.Clamp(pan, -1f, 1f);
    }

    /// <summary>Moves the clock on by real seconds; true when the clip ran out now.</summary>
    internal bool Advance(float dt)
    {
        if (_delay >= 0f)
        {
            _delay -= dt;
            if (_delay < 0f) Play();
        }
        for (int i = _oneShotsLeft.Count - 1; i >= 0; i--)
        {
            float left = _oneShotsLeft[i] - dt * _pitch;
            if (left <= 0f) _oneShotsLeft.RemoveAt(i);
            else _oneShotsLeft[i] = left;
        }
        if (!_clipPlaying || isPaused || clip is null) return false;
        time += dt * _pitch;
        if (time < clip.length) return false;
        if (loop && clip.length > 0f)
        {
            time %= clip.length;
            return false;
        }
        _clipPlaying = false;
        time = 0f;
        return true;
    }

    protected internal override void OnEngineEnable()
    {
        AudioWorld.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnEngineDisable()
    {
        Stop();
        _oneShotsLeft.Clear();
        AudioWorld.Remove(this);
    }

    protected internal override void OnEngineDestroy()
    {
        AudioWorld.Output?.Release(this);
        AudioWorld.Remove(this);
    }
}

using System.Runtime.InteropServices;
using KartRace.Engine.Audio;
using KartRace.Engine.Diagnostics;
using Raylib_cs;

namespace KartRace.Desktop.Audio;

/// <summary>
/// Plays the audio model through raylib, called from <see cref="QueuedAudioOutput"/>'s thread (raylib's calls lock
/// against its mixer, which must not hold up a frame). A clip becomes one sound in device memory; each source plays it through
/// its own alias (own volume, pitch and pan), looping sources through a music stream over the clip, which
/// loops without a gap. One-shots take turns on a few aliases per clip so they can overlap.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioDevice
{
    private const int ShotVoices = 4;

    private sealed class ClipData
    {
        public Sound Sound;
        public Sound[] Shots = new Sound[ShotVoices];
        public int NextShot;
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool IsMusic;
        public Sound Alias;
        public Music Music;
        public bool Loaded;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _streams = new();

    private RaylibAudioOutput() { }

    /// <summary>Opens the default device; null (and a log line) when there is none, so the game runs silent.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (!SoundOutput.Exists())
        {
            // The library would fall back to a device that plays to nowhere and mixes on its own thread as fast as
            // it can: a core's worth of work taken from the software renderer on a machine without sound.
            Log.Warning("No sound output on this machine: sound is off.");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
            Log.Warning("No audio device could be opened: sound is off.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio is not available (" + ex.Message + "): sound is off.");
        }
        return null;
    }

    public void Start(AudioSource source, AudioClip clip, bool loop, float gain, float pan, float pitch)
    {
        if (clip.samples == 0) return;
        var voice = VoiceFor(source, clip, loop);
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.PlaySound(voice.Alias);
        }
        Update(source, gain, pan, pitch);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Loaded) return;
        if (v.IsMusic) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Alias);
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Loaded) return;
        if (v.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(v.Music);
            else Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib.PauseSound(v.Alias);
        else Raylib.ResumeSound(v.Alias);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float gain, float pan, float pitch)
    {
        if (clip.samples == 0) return;
        var data = DataFor(clip);
        ref Sound shot = ref data.Shots[data.NextShot];
        data.NextShot = (data.NextShot + 1) % ShotVoices;
        if (shot.FrameCount == 0) shot = Raylib.LoadSoundAlias(data.Sound);
        Raylib.StopSound(shot);
        Raylib.SetSoundVolume(shot, gain);
        Raylib.SetSoundPitch(shot, pitch);
        Raylib.SetSoundPan(shot, Pan(pan));
        Raylib.PlaySound(shot);
    }

    public void Update(AudioSource source, float gain, float pan, float pitch)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Loaded) return;
        pan = Pan(pan);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, gain);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.SetSoundPan(v.Alias, pan);
        }
    }

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        Unload(v);
    }

    /// <summary>Music streams refill from the main thread.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _streams.Count; i++) Raylib.UpdateMusicStream(_streams[i].Music);
    }

    // The model's pan runs -1 (left) to 1 (right); raylib's runs 0 to 1 with 0.5 in the middle.
    private static float Pan(float pan) => Math.Clamp((pan + 1f) * 0.5f, 0f, 1f);

    private Voice VoiceFor(AudioSource source, AudioClip clip, bool loop)
    {
        if (_voices.TryGetValue(source, out var v) && v.Loaded && v.Clip == clip && v.IsMusic == loop) return v;
        if (v is not null) Unload(v);
        v ??= new Voice();
        _voices[source] = v;
        var data = DataFor(clip);
        v.Clip = clip;
        v.IsMusic = loop;
        if (loop)
        {
            fixed (byte* ext = ".wav\0"u8)
            {
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavLength);
            }
            v.Music.Looping = true;
            _streams.Add(v);
        }
        else
        {
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
        }
        v.Loaded = true;
        return v;
    }

    private void Unload(Voice v)
    {
        if (!v.Loaded) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            _streams.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Loaded = false;
    }

    private ClipData DataFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData();
        d.WavLength = 44 + clip.samples * 2;
        // The stream decoder reads the WAV bytes while it plays, so they live in native memory until shutdown.
        d.Wav = (byte*)NativeMemory.Alloc((nuint)d.WavLength);
        WriteWav(clip, new Span<byte>(d.Wav, d.WavLength));
        var wave = new Wave
        {
            SampleCount = (uint)clip.samples,
            SampleRate = (uint)clip.frequency,
            SampleSize = 16,
            Channels = 1,
            Data = d.Wav + 44,
        };
        d.Sound = Raylib.LoadSoundFromWave(wave);
        _clips.Add(clip, d);
        return d;
    }

    /// <summary>A 16-bit mono PCM WAV file of the clip.</summary>
    internal static void WriteWav(AudioClip clip, Span<byte> dst)
    {
        int dataBytes = clip.samples * 2;
        "RIFF"u8.CopyTo(dst);
        BitConverter.TryWriteBytes(dst[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(dst[8..]);
        BitConverter.TryWriteBytes(dst[16..], 16);
        BitConverter.TryWriteBytes(dst[20..], (short)1);
        BitConverter.TryWriteBytes(dst[22..], (short)1);
        BitConverter.TryWriteBytes(dst[24..], clip.frequency);
        BitConverter.TryWriteBytes(dst[28..], clip.frequency * 2);
        BitConverter.TryWriteBytes(dst[32..], (short)2);
        BitConverter.TryWriteBytes(dst[34..], (short)16);
        "data"u8.CopyTo(dst[36..]);
        BitConverter.TryWriteBytes(dst[40..], dataBytes);
        var samples = clip.Data;
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BitConverter.TryWriteBytes(dst[(44 + i * 2)..], s);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var d in _clips.Values)
        {
            for (int i = 0; i < ShotVoices; i++)
            {
                if (d.Shots[i].FrameCount != 0) Raylib.UnloadSoundAlias(d.Shots[i]);
            }
            Raylib.UnloadSound(d.Sound);
            NativeMemory.Free(d.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

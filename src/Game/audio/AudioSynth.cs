using KartRace.Engine.Audio;
using KartRace.Engine.Maths;

namespace KartRace.Game.Audio;

/// <summary>
/// The game's sounds, synthesised in code: an engine hum that loops without a click (so its pitch can follow
/// speed), beeps, a whoosh and a short music loop. Every clip is the same on every run.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// A looping engine hum: a few harmonics of the firing note with a slow throb. The period is a whole number
    /// of samples and the clip a whole number of throbs, so the loop point is seamless at any pitch.
    /// </summary>
    public static AudioClip EngineHum(int periodSamples = 400, string name = "engine_hum")
    {
        periodSamples = Math.Clamp(periodSamples, 50, 2000);
        int throb = periodSamples * 4;
        int length = throb * 8;
        var data = new float[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / periodSamples * Math.Tau;
            double s = 0.55 * Math.Sin(t) + 0.30 * Math.Sin(2 * t + 0.7) + 0.18 * Math.Sin(3 * t + 1.9) + 0.10 * Math.Sin(5 * t + 0.3);
            double shaped = Math.Tanh(1.6 * s);
            double am = 0.8 + 0.2 * Math.Sin((double)i / throb * Math.Tau);
            data[i] = (float)(shaped * am);
        }
        Normalize(data, 0.8f);
        return AudioClip.Create(name, data, SampleRate);
    }

    /// <summary>A sine beep with soft edges (no click at start or end).</summary>
    public static AudioClip Beep(float frequency = 880f, float seconds = 0.15f, string name = "beep")
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var data = new float[n];
        int edge = Math.Min(n / 4, SampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            float env = Edge(i, n, edge);
            data[i] = 0.7f * env * MathF.Sin(MathF.Tau * frequency * i / SampleRate);
        }
        return AudioClip.Create(name, data, SampleRate);
    }

    /// <summary>Noise swelling and fading through a closing filter: a pass-by, a boost.</summary>
    public static AudioClip Whoosh(float seconds = 0.6f, int seed = 7, string name = "whoosh")
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var data = new float[n];
        var rng = new Rng(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            float env = MathF.Sin(MathF.PI * x);
            env *= env;
            // The cutoff falls as the sound passes: brighter coming in, duller going away.
            float k = Mathf.Lerp(0.35f, 0.04f, x);
            low += k * (rng.NextRange(-1f, 1f) - low);
            data[i] = env * low;
        }
        Normalize(data, 0.8f);
        return AudioClip.Create(name, data, SampleRate);
    }

    /// <summary>
    /// Four bars at 120 beats a minute (8 s): a bass line, an arpeggio, a kick on the beat and a hat off it,
    /// over the chords C, G, A minor, F. Every note ends inside the clip, so it loops cleanly.
    /// </summary>
    public static AudioClip MusicLoop(string name = "music_loop") => MusicLoop(Content.Worlds.WorldTable.GreenValley.Music, name);

    /// <summary>A world's loop: four bars of its chords at its tempo, lead and drums as its style says.</summary>
    public static AudioClip MusicLoop(Content.Worlds.MusicStyle style, string name)
    {
        const int beatsPerBar = 4;
        int bars = style.ChordRoots.Length;
        int beat = SampleRate * 60 / Math.Clamp(style.Bpm, 40, 240);
        int n = beat * beatsPerBar * bars;
        var data = new float[n];
        var chords = new int[bars][];
        for (int i = 0; i < bars; i++)
        {
            int root = style.ChordRoots[i];
            bool minor = i < style.Minor.Length && style.Minor[i];
            chords[i] = new[] { root, root + (minor ? 3 : 4), root + 7 };
        }
        var rng = new Rng(style.Seed);
        var lead = style.SquareLead ? Wave.Square : Wave.Triangle;
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar];
            int barStart = bar * beatsPerBar * beat;
            for (int b = 0; b < beatsPerBar; b++)
            {
                int at = barStart + b * beat;
                AddTone(data, at, beat, Midi(chord[0] - 12), 0.32f, Wave.Triangle);
                AddKick(data, at, beat / 2, style.DrumLevel);
                AddNoise(data, at + beat / 2, beat / 8, 0.10f * style.DrumLevel, rng);
                for (int e = 0; e < 2; e++)
                {
                    int note = chord[(b * 2 + e) % 3] + 12;
                    AddTone(data, at + e * beat / 2, beat / 2, Midi(note), 0.16f, lead);
                }
            }
        }
        Normalize(data, 0.85f);
        return AudioClip.Create(name, data, SampleRate);
    }

    private enum Wave { Triangle, Square }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void AddTone(float[] data, int start, int length, float freq, float amp, Wave wave)
    {
        int edge = Math.Min(length / 3, SampleRate / 100);
        for (int i = 0; i < length && start + i < data.Length; i++)
        {
            float phase = freq * i / SampleRate;
            phase -= MathF.Floor(phase);
            float s = wave == Wave.Triangle ? 4f * MathF.Abs(phase - 0.5f) - 1f : (phase < 0.5f ? 0.6f : -0.6f);
            float decay = MathF.Exp(-2.5f * i / length);
            data[start + i] += amp * s * decay * Edge(i, length, edge);
        }
    }

    private static void AddKick(float[] data, int start, int length, float level)
    {
        float phase = 0f;
        for (int i = 0; i < length && start + i < data.Length; i++)
        {
            float x = (float)i / length;
            phase += Mathf.Lerp(120f, 45f, x) / SampleRate;
            data[start + i] += 0.5f * level * MathF.Sin(MathF.Tau * phase) * (1f - x) * (1f - x);
        }
    }

    private static void AddNoise(float[] data, int start, int length, float amp, Rng rng)
    {
        for (int i = 0; i < length && start + i < data.Length; i++)
        {
            float x = (float)i / length;
            data[start + i] += amp * rng.NextRange(-1f, 1f) * (1f - x);
        }
    }

    private static float Edge(int i, int n, int edge)
    {
        if (edge <= 0) return 1f;
        if (i < edge) return (float)i / edge;
        if (i >= n - edge) return (float)(n - 1 - i) / edge;
        return 1f;
    }

    private static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        for (int i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }
}

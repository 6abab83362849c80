namespace KartRace.Engine.Audio;

/// <summary>Mono PCM sound in memory: samples in [-1, 1] at <see cref="frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        _samples = samples;
        this.frequency = frequency;
    }

    /// <summary>Wraps samples (kept, not copied; values outside [-1, 1] are clipped when played).</summary>
    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be positive.");
        return new AudioClip(name, samples, frequency);
    }

    public string name { get; }

    public int frequency { get; }

    public int channels => 1;

    public int samples => _samples.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)_samples.Length / frequency;

    public ReadOnlySpan<float> Data => _samples;

    /// <summary>Copies samples starting at <paramref name="offset"/> into <paramref name="destination"/>; returns how many.</summary>
    public int GetData(Span<float> destination, int offset)
    {
        if (offset < 0 || offset >= _samples.Length) return 0;
        int n = Math.Min(destination.Length, _samples.Length - offset);
        _samples.AsSpan(offset, n).CopyTo(destination);
        return n;
    }
}

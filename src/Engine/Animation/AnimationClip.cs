namespace KartRace.Engine.Animation;

/// <summary>A named call a clip makes when its playback passes <see cref="time"/> (seconds into the clip).</summary>
public readonly record struct AnimationEvent(float time, string functionName);

/// <summary>
/// A clip: a length, curves that write the animator's named channels, and events at times. A clip that does not
/// loop holds its last pose once it has played.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(int channel, AnimationCurve curve)> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts some time.");
        this.name = name;
        this.length = length;
        isLooping = loop;
    }

    public string name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float length { get; }

    public bool isLooping { get; }

    internal int CurveCount => _curves.Count;

    internal (int channel, AnimationCurve curve) Curve(int i) => _curves[i];

    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Drives a channel of the controller the clip is played in (channels are declared on the controller).</summary>
    public AnimationClip SetCurve(int channel, AnimationCurve curve)
    {
        if (channel < 0) throw new ArgumentOutOfRangeException(nameof(channel));
        _curves.Add((channel, curve));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        if (time < 0f || time > length) throw new ArgumentOutOfRangeException(nameof(time), "An event lies within its clip.");
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > time) at--;
        _events.Insert(at, new AnimationEvent(time, functionName));
        return this;
    }
}

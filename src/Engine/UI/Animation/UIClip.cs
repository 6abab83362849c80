using System.Numerics;

namespace KartRace.Engine.UI.Animation;

/// <summary>Curves a tween can follow.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, InBack }

/// <summary>What a clip track moves.</summary>
public enum ClipProperty
{
    /// <summary>The element's anchored position (canvas units).</summary>
    AnchoredPosition,

    /// <summary>The element's scale in x and y.</summary>
    Scale,

    /// <summary>The alpha of the element's canvas group (added when missing).</summary>
    Alpha,
}

public enum ClipWrap { Once, Loop }

/// <summary>One tween of a clip: a property of the player's object (or of the child at <paramref name="path"/>) from one value to another.</summary>
public readonly record struct ClipTrack(ClipProperty property, Vector2 from, Vector2 to, float start, float duration, Ease ease, string? path);

/// <summary>
/// A named, authored animation for a panel: tweens of position, scale and alpha, each starting at its own time, and
/// actions at set times or at the end. Before a track starts, the first track of its property shows its start value.
/// </summary>
public sealed class UIClip(string name)
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<bool> _firstOfKind = new();
    private readonly List<(float Time, Action Action)> _events = new();
    private readonly List<Action> _endActions = new();
    private float _length = -1f;

    public string name { get; } = name;

    public ClipWrap wrapMode { get; set; } = ClipWrap.Once;

    public IReadOnlyList<ClipTrack> tracks => _tracks;

    /// <summary>Seconds: the set length, or where the last track or event ends.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].start + MathF.Max(0f, _tracks[i].duration));
            for (int i = 0; i < _events.Count; i++) end = MathF.Max(end, _events[i].Time);
            return end;
        }
    }

    internal bool IsFirstOfKind(int track) => _firstOfKind[track];

    internal IReadOnlyList<(float Time, Action Action)> events => _events;

    internal IReadOnlyList<Action> endActions => _endActions;

    public UIClip Add(ClipTrack track)
    {
        bool first = true;
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].property == track.property && _tracks[i].path == track.path) first = false;
        }
        _tracks.Add(track);
        _firstOfKind.Add(first);
        return this;
    }

    public UIClip Move(Vector2 from, Vector2 to, float duration, float delay = 0f, Ease ease = Ease.OutQuad, string? path = null) =>
        Add(new ClipTrack(ClipProperty.AnchoredPosition, from, to, delay, duration, ease, path));

    public UIClip Scale(float from, float to, float duration, float delay = 0f, Ease ease = Ease.OutQuad, string? path = null) =>
        Add(new ClipTrack(ClipProperty.Scale, new Vector2(from), new Vector2(to), delay, duration, ease, path));

    public UIClip Fade(float from, float to, float duration, float delay = 0f, Ease ease = Ease.Linear, string? path = null) =>
        Add(new ClipTrack(ClipProperty.Alpha, new Vector2(from), new Vector2(to), delay, duration, ease, path));

    /// <summary>Runs an action when playback passes a time (seconds from the start).</summary>
    public UIClip AddEvent(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _events.Add((MathF.Max(0f, time), action));
        return this;
    }

    /// <summary>Runs an action when a clip that plays once reaches its end.</summary>
    public UIClip OnEnd(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _endActions.Add(action);
        return this;
    }

    /// <summary>Fixes the length instead of taking it from the tracks.</summary>
    public UIClip WithLength(float seconds)
    {
        _length = MathF.Max(0f, seconds);
        return this;
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = Maths.Mathf.Clamp01(t);
        const float back = 1.70158f;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.OutBack => 1f + (back + 1f) * MathF.Pow(t - 1f, 3f) + back * MathF.Pow(t - 1f, 2f),
            Ease.InBack => (back + 1f) * t * t * t - back * t * t,
            _ => t,
        };
    }
}

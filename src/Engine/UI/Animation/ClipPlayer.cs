using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Engine.UI.Animation;

/// <summary>
/// Plays named <see cref="UIClip"/>s on its object, on unscaled time by default, so panels open and close while a
/// race is paused at time scale 0. Playing samples the start at once (no frame of the old pose); a clip that plays
/// once ends on its last values, then runs its end actions.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<string, UIClip> _clips = new(StringComparer.Ordinal);
    private UIClip? _playing;
    private float _time;
    private int _generation;
    private RectTransform?[] _rects = Array.Empty<RectTransform?>();
    private Transform?[] _transforms = Array.Empty<Transform?>();
    private CanvasGroup?[] _groups = Array.Empty<CanvasGroup?>();

    /// <summary>The clip <see cref="Play()"/> and automatic playing use.</summary>
    public UIClip? clip { get; set; }

    /// <summary>Plays <see cref="clip"/> when the object starts.</summary>
    public bool playAutomatically { get; set; } = true;

    /// <summary>Counts real time, not game time (the default: time scale 0 does not stop panels).</summary>
    public bool useUnscaledTime { get; set; } = true;

    public bool isPlaying => _playing is not null;

    /// <summary>Seconds into the playing clip.</summary>
    public float time => _time;

    public int clipCount => _clips.Count;

    public UIClip? playingClip => _playing;

    /// <summary>Adds a clip under its own name, or another; the first one added becomes <see cref="clip"/> when none is set.</summary>
    public void AddClip(UIClip newClip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        _clips[name ?? newClip.name] = newClip;
        clip ??= newClip;
    }

    public void RemoveClip(string name) => _clips.Remove(name);

    public UIClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public bool IsPlaying(string name) => _playing is not null && (_playing.name == name || (_clips.TryGetValue(name, out var c) && c == _playing));

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip is not null && Play(clip);

    /// <summary>Plays a clip by name; false (and a warning) when there is none by that name.</summary>
    public bool Play(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return Play(c);
        Log.Warning($"No clip '{name}' on '{this.name}'");
        return false;
    }

    /// <summary>Starts a clip from its beginning, replacing any that plays. False when the object is inactive.</summary>
    public bool Play(UIClip c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (IsDestroyed || !gameObject.activeInHierarchy) return false;
        _generation++;
        _playing = c;
        _time = 0f;
        Resolve(c);
        Sample(c, 0f);
        int gen = _generation;
        FireEvents(c, -1f, 0f, gen);
        if (gen == _generation && c.wrapMode == ClipWrap.Once && c.length <= 0f) Finish(c);
        return true;
    }

    /// <summary>Stops where it is, without the end actions.</summary>
    public void Stop()
    {
        _generation++;
        _playing = null;
    }

    /// <summary>Jumps to a time of a clip and shows it there without playing it.</summary>
    public void SampleAt(UIClip c, float seconds)
    {
        Resolve(c);
        Sample(c, MathF.Max(0f, seconds));
    }

    protected internal override void Start()
    {
        if (playAutomatically && clip is not null && _playing is null) Play(clip);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        var c = _playing;
        if (c is null) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(c, dt);
    }

    private void Advance(UIClip c, float dt)
    {
        int gen = _generation;
        float length = c.length;
        float before = _time;
        _time += dt;
        if (c.wrapMode == ClipWrap.Loop && length > 0f)
        {
            while (_time >= length && gen == _generation)
            {
                FireEvents(c, before, length, gen);
                _time -= length;
                before = -1f;
            }
            if (gen != _generation) return;
            Sample(c, _time);
            FireEvents(c, before, _time, gen);
            return;
        }
        if (_time >= length)
        {
            _time = length;
            Sample(c, length);
            FireEvents(c, before, length, gen);
            if (gen == _generation) Finish(c);
            return;
        }
        Sample(c, _time);
        FireEvents(c, before, _time, gen);
    }

    private void Finish(UIClip c)
    {
        _playing = null;
        var ends = c.endActions;
        // An end action may start the next clip; the other end actions still run, they belong to this ending.
        for (int i = 0; i < ends.Count; i++) Safe(ends[i]);
    }

    private void FireEvents(UIClip c, float after, float upTo, int gen)
    {
        var events = c.events;
        for (int i = 0; i < events.Count && gen == _generation; i++)
        {
            float t = events[i].Time;
            if (t > after && t <= upTo) Safe(events[i].Action);
        }
    }

    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex) when (!UIEvent.GameLoopRethrows())
        {
            Log.Error($"{ex.GetType().Name} in a clip action: {ex.Message}\n{ex.StackTrace}");
        }
    }

    private void Resolve(UIClip c)
    {
        int n = c.tracks.Count;
        if (_transforms.Length < n)
        {
            _transforms = new Transform?[n];
            _rects = new RectTransform?[n];
            _groups = new CanvasGroup?[n];
        }
        for (int i = 0; i < n; i++)
        {
            var track = c.tracks[i];
            Transform? target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
            if (target is null) Log.Warning($"Clip '{c.name}' on '{name}': no child '{track.path}'");
            _transforms[i] = target;
            _rects[i] = target?.gameObject.GetComponent<RectTransform>();
            _groups[i] = null;
            if (target is not null && track.property == ClipProperty.Alpha)
                _groups[i] = target.gameObject.GetComponent<CanvasGroup>() ?? target.gameObject.AddComponent<CanvasGroup>();
        }
    }

    private void Sample(UIClip c, float t)
    {
        var tracks = c.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (t < track.start && !c.IsFirstOfKind(i)) continue;
            var target = _transforms[i];
            if (target is null || target.IsDestroyed) continue;
            float k = track.duration <= 0f ? (t >= track.start ? 1f : 0f) : (t - track.start) / track.duration;
            float e = UIClip.Evaluate(track.ease, k);
            Vector2 v = track.from + (track.to - track.from) * e;
            switch (track.property)
            {
                case ClipProperty.AnchoredPosition:
                    if (_rects[i] is { } rt) rt.anchoredPosition = v;
                    else target.localPosition = new Vector3(v.X, v.Y, target.localPosition.Z);
                    break;
                case ClipProperty.Scale:
                    target.localScale = new Vector3(v.X, v.Y, target.localScale.Z);
                    break;
                case ClipProperty.Alpha:
                    if (_groups[i] is { } g) g.alpha = v.X;
                    break;
            }
        }
    }
}

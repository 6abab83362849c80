using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on an object: keeps its parameter values, the current state and its
/// time, takes transitions, fires the clips' events and samples the channels. The engine advances every live
/// animator once a frame after LateUpdate by the scaled frame time (so a paused game holds its poses), then tells
/// <see cref="evaluated"/>, where the game turns channels into transforms.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private float[] _floats = Array.Empty<float>();
    private bool[] _bools = Array.Empty<bool>();
    private float[] _channels = Array.Empty<float>();
    private float[] _fadeFrom = Array.Empty<float>();
    private HashSet<string>? _warned;

    private AnimatorState? _state;
    private float _time;
    private int _nextEvent;
    private AnimatorState? _previous;
    private float _fade, _fadeDuration;

    /// <summary>An event of the playing clip was passed; the argument is its function name.</summary>
    public event Action<string>? animationEvent;

    /// <summary>The channels have been sampled for this frame.</summary>
    public event Action<Animator>? evaluated;

    /// <summary>Multiplies the playback of every state.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public AnimatorState? currentState => _state;

    public string currentStateName => _state?.name ?? string.Empty;

    /// <summary>Time in the current state over its clip's length: 1 is the end of the first play.</summary>
    public float normalizedTime => _state is null ? 0f : _time / _state.clip.length;

    public bool IsInTransition => _previous is not null;

    public bool IsInState(string stateName) => _state is not null && _state.name == stateName;

    /// <summary>Seconds a state's clip lasts at its own speed; 0 for no such state.</summary>
    public float GetClipLength(string stateName)
    {
        var s = _controller?.FindState(stateName);
        return s is null ? 0f : s.clip.length / MathF.Max(1e-6f, MathF.Abs(s.speed));
    }

    public float GetChannel(int channel) => (uint)channel < (uint)_channels.Length ? _channels[channel] : 0f;

    public void SetFloat(string parameter, float value)
    {
        int p = Find(parameter, AnimatorControllerParameterType.Float);
        if (p >= 0) _floats[p] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string parameter)
    {
        int p = Find(parameter, AnimatorControllerParameterType.Float);
        return p >= 0 ? _floats[p] : 0f;
    }

    public void SetBool(string parameter, bool value)
    {
        int p = Find(parameter, AnimatorControllerParameterType.Bool);
        if (p >= 0) _bools[p] = value;
    }

    public bool GetBool(string parameter)
    {
        int p = Find(parameter, null);
        return p >= 0 && _bools[p];
    }

    /// <summary>Sets a trigger: it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string parameter)
    {
        int p = Find(parameter, AnimatorControllerParameterType.Trigger);
        if (p >= 0) _bools[p] = true;
    }

    public void ResetTrigger(string parameter)
    {
        int p = Find(parameter, AnimatorControllerParameterType.Trigger);
        if (p >= 0) _bools[p] = false;
    }

    /// <summary>Jumps to a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        var s = _controller?.FindState(stateName);
        if (s is null)
        {
            Warn("State '" + stateName + "' does not exist");
            return;
        }
        Enter(s, 0f);
        Sample();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: playback and events, then transitions, then the channels.</summary>
    public void Advance(float deltaTime)
    {
        if (_controller is null || _state is null) return;
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime * speed : 0f;
        if (_previous is not null)
        {
            _fade += dt;
            if (_fade >= _fadeDuration) _previous = null;
        }
        var playing = _state;
        PlayForward(dt * playing.speed);
        // An event may have changed the parameters or jumped elsewhere; transitions see the result.
        if (_state == playing) TakeTransition();
        Sample();
        evaluated?.Invoke(this);
    }

    private void PlayForward(float dt)
    {
        var state = _state!;
        var clip = state.clip;
        float length = clip.length;
        var events = clip.events;
        _time += dt;
        while (true)
        {
            float local = clip.isLooping ? _time - LoopsDone(length) * length : MathF.Min(_time, length);
            while (_nextEvent < events.Count && events[_nextEvent].time <= local)
            {
                string fn = events[_nextEvent++].functionName;
                animationEvent?.Invoke(fn);
                if (_state != state) return;
            }
            // A looping clip starts its events over at each wrap (a long frame may pass several).
            if (!clip.isLooping || _nextEvent < events.Count || _time < (_loopsCounted + 1) * length) return;
            _loopsCounted++;
            _nextEvent = 0;
        }
    }

    private int _loopsCounted;

    private int LoopsDone(float length) => Math.Min(_loopsCounted, (int)(_time / length));

    private void TakeTransition()
    {
        var c = _controller!;
        for (int i = 0; i < c.AnyState.Count; i++)
        {
            var t = c.AnyState[i];
            if (t.destination == _state && !t.canTransitionToSelf) continue;
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
        if (_previous is not null) return;
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorStateTransition t)
    {
        if (t.hasExitTime && normalizedTime < t.exitTime) return false;
        // A transition with neither exit time nor conditions would fire every frame; it waits for the exit time.
        if (!t.hasExitTime && t.Conditions.Count == 0) return normalizedTime >= 1f;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => _bools[cond.parameter],
                AnimatorConditionMode.IfNot => !_bools[cond.parameter],
                AnimatorConditionMode.Greater => _floats[cond.parameter] > cond.threshold,
                _ => _floats[cond.parameter] < cond.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorStateTransition t)
    {
        var conds = t.Conditions;
        var ps = _controller!.Parameters;
        for (int i = 0; i < conds.Count; i++)
        {
            if (ps[conds[i].parameter].type == AnimatorControllerParameterType.Trigger) _bools[conds[i].parameter] = false;
        }
        Enter(t.destination, t.duration);
    }

    private void Enter(AnimatorState s, float fade)
    {
        if (fade > 0f && _state is not null)
        {
            Array.Copy(_channels, _fadeFrom, _channels.Length);
            _previous = _state;
            _fade = 0f;
            _fadeDuration = fade;
        }
        else _previous = null;
        _state = s;
        _time = 0f;
        _nextEvent = 0;
        _loopsCounted = 0;
    }

    private void Sample()
    {
        var ch = _channels;
        Array.Clear(ch);
        if (_state is null) return;
        SampleInto(_state, _time, ch);
        if (_previous is null) return;
        // PERF: the fade blends from the pose frozen when it began; no second clip walk per frame.
        float w = _fadeDuration > 0f ? Math.Clamp(_fade / _fadeDuration, 0f, 1f) : 1f;
        for (int i = 0; i < ch.Length; i++) ch[i] = _fadeFrom[i] + (ch[i] - _fadeFrom[i]) * w;
    }

    private static void SampleInto(AnimatorState s, float time, float[] into)
    {
        var clip = s.clip;
        float local = clip.isLooping ? time % clip.length : MathF.Min(time, clip.length);
        for (int i = 0; i < clip.CurveCount; i++)
        {
            var (channel, curve) = clip.Curve(i);
            if (channel < into.Length) into[channel] = curve.Evaluate(local);
        }
    }

    private void Rebind()
    {
        var c = _controller;
        _state = null;
        _previous = null;
        if (c is null) return;
        _floats = new float[c.Parameters.Count];
        _bools = new bool[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            _floats[i] = c.Parameters[i].defaultFloat;
            _bools[i] = c.Parameters[i].type == AnimatorControllerParameterType.Bool && c.Parameters[i].defaultBool;
        }
        _channels = new float[c.channels.Count];
        _fadeFrom = new float[c.channels.Count];
        if (c.defaultState is { } first) Enter(first, 0f);
        Sample();
    }

    private int Find(string parameter, AnimatorControllerParameterType? type)
    {
        if (_controller is null) return -1;
        int p = _controller.ParameterIndex(parameter);
        if (p < 0)
        {
            Warn("Parameter '" + parameter + "' does not exist");
            return -1;
        }
        var actual = _controller.Parameters[p].type;
        if (type is { } wanted && actual != wanted)
        {
            Warn("Parameter '" + parameter + "' is a " + actual + ", not a " + wanted);
            return -1;
        }
        return p;
    }

    // A wrong name written every frame would flood the log: each is said once per animator.
    private void Warn(string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(message)) Log.Warning(message);
    }

    protected internal override void OnEngineEnable() => AnimatorWorld.Add(this);

    protected internal override void OnEngineDisable() => AnimatorWorld.Remove(this);
}

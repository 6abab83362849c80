namespace KartRace.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Bool, Trigger }

/// <summary>How a transition's condition tests its parameter.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less }

/// <summary>One test of a transition: a bool or trigger set (<see cref="AnimatorConditionMode.If"/>), a float above or below a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, int parameter, float threshold);

/// <summary>A parameter of a controller: its name, kind and value at start.</summary>
public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultFloat, bool defaultBool);

/// <summary>A state: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> Transitions = new();

    internal AnimatorState(int index, string name, AnimationClip clip, float speed)
    {
        this.index = index;
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public int index { get; }

    public string name { get; }

    public AnimationClip clip { get; }

    public float speed { get; }

    public IReadOnlyList<AnimatorStateTransition> transitions => Transitions;
}

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time, once the
/// state has played that far (normalised: 1 is the clip's end). <see cref="duration"/> cross-fades, in seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> Conditions = new();

    internal AnimatorStateTransition(AnimatorState? from, AnimatorState to)
    {
        source = from;
        destination = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? source { get; }

    public AnimatorState destination { get; }

    public bool hasExitTime { get; set; }

    public float exitTime { get; set; } = 1f;

    public float duration { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> conditions => Conditions;

    internal AnimatorController Controller = null!;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        int p = Controller.ParameterIndex(parameter);
        if (p < 0) throw new ArgumentException($"No parameter '{parameter}'.", nameof(parameter));
        var type = Controller.Parameters[p].type;
        bool numeric = mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less;
        if (numeric != (type == AnimatorControllerParameterType.Float))
            throw new ArgumentException($"Condition {mode} does not fit the {type} parameter '{parameter}'.", nameof(mode));
        Conditions.Add(new AnimatorCondition(mode, p, threshold));
        return this;
    }

    /// <summary>Taken once the state has played to <paramref name="normalizedTime"/>.</summary>
    public AnimatorStateTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Fade(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>
/// What an animator plays: parameters, named output channels, states with clips, and transitions between them.
/// Built once in code and shared by every animator that plays it; the animator keeps the per-object values.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorControllerParameter> Parameters = new();
    internal readonly List<AnimatorState> States = new();
    internal readonly List<AnimatorStateTransition> AnyState = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly List<string> _channels = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }

    public IReadOnlyList<AnimatorControllerParameter> parameters => Parameters;

    public IReadOnlyList<AnimatorState> states => States;

    public IReadOnlyList<string> channels => _channels;

    /// <summary>The state played first: the first one added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public int AddChannel(string channelName)
    {
        _channels.Add(channelName);
        return _channels.Count - 1;
    }

    public int ChannelIndex(string channelName) => _channels.IndexOf(channelName);

    public AnimatorController AddParameter(string parameter, AnimatorControllerParameterType type, float defaultFloat = 0f, bool defaultBool = false)
    {
        if (_parameterIndex.ContainsKey(parameter)) throw new ArgumentException($"Parameter '{parameter}' exists.", nameof(parameter));
        _parameterIndex[parameter] = Parameters.Count;
        Parameters.Add(new AnimatorControllerParameter(parameter, type, defaultFloat, defaultBool));
        return this;
    }

    public int ParameterIndex(string parameter) => _parameterIndex.TryGetValue(parameter, out int i) ? i : -1;

    public AnimatorState AddState(string stateName, AnimationClip clip, float speed = 1f)
    {
        if (_stateIndex.ContainsKey(stateName)) throw new ArgumentException($"State '{stateName}' exists.", nameof(stateName));
        var s = new AnimatorState(States.Count, stateName, clip, speed);
        _stateIndex[stateName] = s.index;
        States.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string stateName) => _stateIndex.TryGetValue(stateName, out int i) ? States[i] : null;

    public AnimatorStateTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorStateTransition(from, to) { Controller = this };
        from.Transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorStateTransition(null, to) { Controller = this };
        AnyState.Add(t);
        return t;
    }
}

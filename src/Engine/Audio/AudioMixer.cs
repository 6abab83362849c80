namespace KartRace.Engine.Audio;

/// <summary>A bus of a mixer: its level multiplies every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
        path = parent is null ? name : parent.path + "/" + name;
    }

    public AudioMixer audioMixer { get; }

    public string name { get; }

    public AudioMixerGroup? parent { get; }

    /// <summary>"Master/SFX/Engine".</summary>
    public string path { get; }

    /// <summary>The exposed parameter (dB) that sets this group's level, if any.</summary>
    public string? volumeParameter { get; }

    /// <summary>The product of this group's gain and its ancestors'.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var grp = this; grp is not null; grp = grp.parent)
            {
                if (grp.volumeParameter is not null && audioMixer.GetFloat(grp.volumeParameter, out float db)) g *= Decibels.ToLinear(db);
            }
            return g;
        }
    }
}

/// <summary>
/// Groups of sources with levels in decibels set through exposed parameters. The game builds its own groups and
/// parameters and hands the engine a factory for the mixer every part of it shares (<see cref="UseShared"/>).
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();

    // The shared mixer's levels go back to 0 dB on an engine reset, which needs the audio world enlisted.
    static AudioMixer() => AudioWorld.Join();
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    private static Func<AudioMixer> _createShared = static () => new AudioMixer();

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = AddGroup("Master", null, null);
    }

    public string name { get; }

    public AudioMixerGroup master { get; }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>The mixer every part of the game shares unless a scene brings its own; only Master until <see cref="UseShared"/>.</summary>
    public static AudioMixer Shared { get; private set; } = _createShared();

    /// <summary>Makes the shared mixer from <paramref name="create"/> now and after every engine reset.</summary>
    public static void UseShared(Func<AudioMixer> create)
    {
        _createShared = create;
        Shared = create();
    }

    /// <summary>Adds a group; a volume parameter is exposed at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent, string? volumeParameter)
    {
        if (parent is not null && parent.audioMixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent, volumeParameter);
        _groups.Add(g);
        if (volumeParameter is not null) _parameters.TryAdd(volumeParameter, 0f);
        return g;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> (case-insensitive), in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].path.Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(_groups[i]);
        }
        return found.ToArray();
    }

    /// <summary>Sets an exposed parameter (dB); false when the mixer has no such parameter or the value is not a number.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_parameters.ContainsKey(parameter) || float.IsNaN(value)) return false;
        _parameters[parameter] = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when there is none.</summary>
    public bool GetFloat(string parameter, out float value) => _parameters.TryGetValue(parameter, out value);

    /// <summary>Puts a parameter back to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    internal static void ResetShared() => Shared = _createShared();
}

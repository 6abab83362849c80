namespace KartRace.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: spatial sources are heard from its position, their pan from its
/// right. <see cref="volume"/> is the master volume of everything.
/// </summary>
public sealed class AudioListener : Objects.Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume in [0, 1].</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source while set (they keep their place).</summary>
    public static bool pause { get; set; }

    /// <summary>The live listener, or null.</summary>
    public static AudioListener? current => AudioWorld.Listener;

    protected internal override void OnEngineEnable() => AudioWorld.Add(this);

    protected internal override void OnEngineDisable() => AudioWorld.Remove(this);

    protected internal override void OnEngineDestroy() => AudioWorld.Remove(this);

    internal static void ResetStatics()
    {
        _volume = 1f;
        pause = false;
    }
}

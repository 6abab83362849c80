using KartRace.Engine.Hosting;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Audio;

/// <summary>
/// The live sources and listener. Once per frame, after LateUpdate, it moves every source's clock on by real
/// time, mixes it for the current positions and mixer levels, and hands the result to the <see cref="Output"/>.
/// </summary>
public sealed class AudioWorld : IEngineSystem
{
    private static readonly AudioWorld Instance = new();
    private static readonly List<AudioSource> SourceList = new();
    private static readonly List<AudioListener> ListenerList = new();
    private static bool _joined;
    private static bool _wasPaused;

    private AudioWorld() { }

    /// <summary>The sound device; null plays nothing (headless, or no device could be opened).</summary>
    public static IAudioOutput? Output { get; set; }

    public static IReadOnlyList<AudioSource> Sources => SourceList;

    public static AudioListener? Listener => ListenerList.Count > 0 ? ListenerList[0] : null;

    int IEngineSystem.Order => 100;

    internal static void Join()
    {
        if (_joined) return;
        _joined = true;
        GameLoop.AddSystem(Instance);
    }

    internal static void Add(AudioSource s)
    {
        Join();
        if (!SourceList.Contains(s)) SourceList.Add(s);
    }

    internal static void Remove(AudioSource s) => SourceList.Remove(s);

    internal static void Add(AudioListener l)
    {
        Join();
        if (!ListenerList.Contains(l)) ListenerList.Add(l);
    }

    internal static void Remove(AudioListener l) => ListenerList.Remove(l);

    void IEngineSystem.OnFrameEnd()
    {
        bool paused = AudioListener.pause;
        var output = Output;
        if (paused != _wasPaused)
        {
            _wasPaused = paused;
            for (int i = 0; i < SourceList.Count; i++)
            {
                var s = SourceList[i];
                if (s.clipPlaying && !s.isPaused) output?.SetPaused(s, paused);
            }
        }
        float dt = paused ? 0f : Time.unscaledDeltaTime;
        for (int i = 0; i < SourceList.Count; i++)
        {
            var s = SourceList[i];
            if (s.Advance(dt)) output?.Stop(s);
            if (!s.clipPlaying) continue;
            s.Mix();
            output?.Update(s);
        }
        output?.EndFrame();
    }

    void IEngineSystem.OnReset()
    {
        var output = Output;
        for (int i = 0; i < SourceList.Count; i++) output?.Release(SourceList[i]);
        SourceList.Clear();
        ListenerList.Clear();
        _wasPaused = false;
        AudioListener.ResetStatics();
        AudioMixer.ResetShared();
    }
}

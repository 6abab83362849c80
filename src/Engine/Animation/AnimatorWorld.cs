using KartRace.Engine.Hosting;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Animation;

/// <summary>Advances every live animator once a frame, after LateUpdate and before the audio mix.</summary>
internal sealed class AnimatorWorld : IEngineSystem
{
    private static readonly AnimatorWorld Instance = new();
    private static readonly List<Animator> Live = new();
    private static bool _joined;

    int IEngineSystem.Order => 50;

    internal static void Add(Animator a)
    {
        if (!_joined)
        {
            _joined = true;
            GameLoop.AddSystem(Instance);
        }
        if (!Live.Contains(a)) Live.Add(a);
    }

    internal static void Remove(Animator a) => Live.Remove(a);

    void IEngineSystem.OnFrameEnd()
    {
        float dt = Time.deltaTime;
        // Index loop: an event may disable an animator (it leaves the list) while the walk goes on.
        for (int i = 0; i < Live.Count; i++) Live[i].Advance(dt);
    }

    void IEngineSystem.OnReset() => Live.Clear();
}

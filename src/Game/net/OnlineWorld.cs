using KartRace.Engine.Objects;

namespace KartRace.Game.net;

/// <summary>
/// The online scene's world: the road, scenery and look of one level of the set at a time. The scene opens on the
/// set's first level; once the server names the match's level, the waiting room moves onto that level's world.
/// </summary>
public sealed class OnlineWorld : Behaviour
{
    public static OnlineWorld? instance;

    /// <summary>Builds and shows the world of a level of the set by its index; the scene builder sets it.</summary>
    public Action<int>? show;

    /// <summary>The index of the level whose world stands; -1 before the first.</summary>
    public int shown = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the world of the server's level number <paramref name="serverLevel"/>, unless it already stands.</summary>
    public static void Prepare(int serverLevel)
    {
        var world = instance.IsAlive() ? instance : null;
        var set = MultiplayerStartRace.instance;
        if (world is null || !set.IsAlive() || set!.transform.childCount == 0) return;
        int count = set.transform.childCount;
        int index = ((serverLevel % count) + count) % count;
        if (index == world.shown) return;
        world.show?.Invoke(index);
    }
}

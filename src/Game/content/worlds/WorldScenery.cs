using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content.Worlds;

/// <summary>What a scenery builder gets: the level, its world, the road's stations, the ground and the shared material.</summary>
public sealed record SceneryContext(
    LevelContent Level, WorldLook Look, SceneObject World, List<RoadStation> Stations, TerrainBuilder Terrain, Material Material);

/// <summary>
/// The scenery selector: each prop set has one builder of roadside props, picked by the level's world number.
/// A set without its own builder falls back to the valley's, so a new world always has scenery.
/// </summary>
public static class WorldScenery
{
    private static readonly Dictionary<PropSet, Action<SceneryContext>> Builders = new();

    public static void Register(PropSet set, Action<SceneryContext> build) => Builders[set] = build;

    public static bool Has(PropSet set) => Builders.ContainsKey(set);

    public static void Build(SceneryContext context)
    {
        if (Builders.TryGetValue(context.Look.Props, out var build) || Builders.TryGetValue(PropSet.Valley, out build))
            build(context);
    }
}

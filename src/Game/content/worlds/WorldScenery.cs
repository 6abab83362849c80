using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content.Worlds;

/// <summary>What a scenery builder gets: the level, its world, the road's stations, the ground and the shared material.</summary>
public sealed record SceneryContext(
    LevelContent Level, WorldLook Look, SceneObject World, List<RoadStation> Stations, TerrainBuilder Terrain, Material Material);

/// <summary>
/// A world's reshaping of the ground at <paramref name="at"/>: the distance to the road and the road's height there,
/// and the height the terrain builder chose; returns the height to use.
/// </summary>
public delegate float GroundShape(Vector3 at, float roadDistance, float roadHeight, float height);

/// <summary>
/// The scenery selector: each prop set has one builder of roadside props, picked by the level's world number.
/// A set without its own builder falls back to the valley's, so a new world always has scenery.
/// </summary>
public static class WorldScenery
{
    private static readonly Dictionary<PropSet, Action<SceneryContext>> Builders = new();
    private static readonly Dictionary<PropSet, Func<List<RoadStation>, GroundShape>> Grounds = new();

    public static void Register(PropSet set, Action<SceneryContext> build) => Builders[set] = build;

    public static bool Has(PropSet set) => Builders.ContainsKey(set);

    /// <summary>A set whose ground is not the rolling default registers how it reshapes it for a road.</summary>
    public static void RegisterGround(PropSet set, Func<List<RoadStation>, GroundShape> make) => Grounds[set] = make;

    /// <summary>The set's ground shape along these stations, or null for the default ground.</summary>
    public static GroundShape? GroundFor(PropSet set, List<RoadStation> stations) =>
        Grounds.TryGetValue(set, out var make) ? make(stations) : null;

    public static void Build(SceneryContext context)
    {
        if (Builders.TryGetValue(context.Look.Props, out var build) || Builders.TryGetValue(PropSet.Valley, out build))
            build(context);
    }
}

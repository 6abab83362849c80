using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>
    /// How a world strews props beside its road: a station side keeps a prop below <paramref name="Keep"/>, stands it
    /// far out below <paramref name="Far"/>, at those distances past the clear band.
    /// </summary>
    private readonly record struct RoadsideScatter(int Seed, float Keep, float Far, float FarMin, float FarMax, float NearMax);

    /// <summary>One chunk's meshes (lit and glowing) and the world's prop colliders, for a placer to add to.</summary>
    private sealed class PropChunk(SceneObject colliders)
    {
        public MeshBuilder Mesh { get; } = new();
        public MeshBuilder Glowing { get; } = new();
        public SceneObject Colliders { get; } = colliders;
    }

    private const int PropStationsPerChunk = 40;

    /// <summary>
    /// Walks both sides of every road station, draws whether and how far out a prop stands, skips spots too near any
    /// stretch of road, and lets the world's placer build the prop on the ground there, facing a drawn turn.
    /// One mesh per chunk of stations, so the props cull with the road.
    /// </summary>
    /// <param name="alongRoad">Called once per station with its chunk, for what a world lays along the road itself.</param>
    private static void ScatterRoadside(SceneryContext c, RoadsideScatter scatter, Action<PropChunk, Vector3, bool, float, Rng> place,
        Action<PropChunk, int>? alongRoad = null)
    {
        var stations = c.Stations;
        var rng = new Rng(scatter.Seed);
        var colliders = new SceneObject("PropColliders");
        colliders.transform.SetParent(c.World.transform, false);
        float clear = BarrierOffset + 5f;
        for (int start = 0; start < stations.Count; start += PropStationsPerChunk)
        {
            var chunk = new PropChunk(colliders);
            for (int i = start; i < Math.Min(start + PropStationsPerChunk, stations.Count); i++)
            {
                var s = stations[i];
                alongRoad?.Invoke(chunk, i);
                for (int side = -1; side <= 1; side += 2)
                {
                    float roll = rng.NextValue();
                    if (roll > scatter.Keep) continue;
                    bool far = roll < scatter.Far;
                    float offset = far ? clear + rng.NextRange(scatter.FarMin, scatter.FarMax) : clear + rng.NextRange(0f, scatter.NearMax);
                    var at = s.Position + s.Right * (side * offset);
                    var (d, _) = c.Terrain.NearestRoad(at);
                    if (d < clear - 2f) continue;
                    at.Y = GroundHeight(c.Terrain, at);
                    float turn = rng.NextRange(0f, 90f);
                    place(chunk, at, far, turn, rng);
                }
            }
            int n = start / PropStationsPerChunk;
            // Props stand sunk into the ground: their buried faces would only cost the vertex stage.
            chunk.Mesh.RemoveTriangles((a, b, p) => c.Terrain.Buried(a, b, p));
            chunk.Glowing.RemoveTriangles((a, b, p) => c.Terrain.Buried(a, b, p));
            if (chunk.Mesh.TriangleCount > 0) AddGrainedVisual(chunk.Mesh, "Props" + n, c.World.transform);
            if (chunk.Glowing.TriangleCount > 0) chunk.Glowing.AddVisual("Lava" + n, c.World.transform, Glow);
        }
    }
}

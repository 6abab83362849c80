/*
 * Puts the drawn road mesh and its simpler collision surface in the same place as two mesh
 * colliders, then fires the same rays at both. Surface creates each collider on its own layer, and
 * HitDistance asks one layer at a time. Wherever one surface is hit the other must be too, at the
 * same distance, so a simplification that shifts or opens the surface shows up.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

/// <summary>The valley road pieces: what karts collide with is the surface that is drawn.</summary>
public class RoadPiecesTests : IDisposable
{
    /// <summary>
    /// The surfaces overlap, so only the layer keeps them apart: the masks 1 &lt;&lt; 8 = 256 and 1
    /// &lt;&lt; 9 = 512 each let a ray see one of them.
    /// </summary>
    private const int DrawnLayer = 8, CollisionLayer = 9;

    private readonly HeadlessHost _host = new(clearRegistrations: true);

    public void Dispose() => _host.Dispose();

    private static void Surface(string name, int layer, Vector3[] vertices, int[] triangles)
    {
        var go = new SceneObject(name) { layer = layer };
        go.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }

    /// <summary>
    /// Null stands for no hit within 400, so misses can be compared as well as distances.
    /// </summary>
    private static float? HitDistance(Vector3 origin, Vector3 direction, int layer) =>
        Physics.Raycast(origin, direction, out var hit, 400f, 1 << layer) ? hit.distance : null;

    [Theory]
    [InlineData(null)]
    [InlineData(2f)]
    public void CollisionSurface_MatchesTheDrawnSurface_WithFewerTriangles(float? wallAt)
    {
        var drawn = RoadPieces.SurfaceMesh(wallAt);
        var (vertices, triangles) = RoadPieces.CollisionSurface(wallAt);
        Surface("Drawn", DrawnLayer, drawn.Vertices.ToArray(), drawn.AllIndices());
        Surface("Collision", CollisionLayer, vertices, triangles);
        // The colliders were only just created; syncing makes them ready for queries without
        // stepping a frame.
        Physics.SyncTransforms();
        // Both lengths count indices, three to a triangle, so this asks for under three quarters
        // of the drawn triangles.
        Assert.True(triangles.Length < drawn.AllIndices().Length * 3 / 4, $"{triangles.Length / 3} triangles against {drawn.TriangleCount}");

        // Down onto the road, kerbs, verges and banks, off the grid of the pieces' columns and bands.
        for (float x = 0.7f; x < 120f; x += 6.3f)
        {
            for (float z = -185f; z <= 185f; z += 1.37f)
            {
                var origin = new Vector3(x, 40f, z);
                float? seen = HitDistance(origin, -Vector3.UnitY, DrawnLayer), felt = HitDistance(origin, -Vector3.UnitY, CollisionLayer);
                // Must come before the distance check, which reads felt without testing it for
                // null.
                Assert.True(seen.HasValue == felt.HasValue, $"({x}, {z}): drawn {seen}, collided {felt}");
                if (seen is float s) Assert.True(MathF.Abs(s - felt!.Value) < 1e-3f, $"({x}, {z}): drawn at {s}, collided at {felt}");
            }
        }
        // Sideways from the road into the barriers, and along it into the end wall.
        var s2 = RaceScene.Road;
        // With the 0.8 added below, the sideways rays run 0.5 above the level of the dropped
        // run-off.
        float railFoot = -s2.RunOffDrop - 0.3f;
        for (float x = 1.1f; x < 120f; x += 7.9f)
        {
            foreach (var dir in new[] { Vector3.UnitZ, -Vector3.UnitZ })
            {
                var origin = new Vector3(x, railFoot + 0.8f, 0f);
                // Unlike the downward rays, these distances must be equal exactly, with no
                // tolerance.
                Assert.Equal(HitDistance(origin, dir, DrawnLayer), HitDistance(origin, dir, CollisionLayer));
            }
        }
        var along = new Vector3(60f, 1f, 3f);
        // Fired from x = 60 back toward the start, for the case with an end wall and the case
        // without.
        Assert.Equal(HitDistance(along, -Vector3.UnitX, DrawnLayer), HitDistance(along, -Vector3.UnitX, CollisionLayer));
    }
}

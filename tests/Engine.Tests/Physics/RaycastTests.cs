/*
 * Checks what rays and sphere overlaps report against scenes whose geometry can be worked out by
 * hand. A test builds static or moving pieces with the kit's helpers on a fresh host and queries
 * them without stepping it, so the queries must see objects that were only just created. Mesh
 * tests cover triangle index, weights, edges and facing; the box tests cover order, layer masks,
 * range, triggers, rays starting inside a collider and skipping a body.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class RaycastTests
{
    /// <summary>
    /// Gentle hills within 0.3 m of zero. The slope along x is at most 0.3 * 0.7 = 0.21 and along z
    /// 0.12, so normals stay well above the 0.8 that the test asks of their y.
    /// </summary>
    private static float Bumps(float x, float z) => 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.4f);

    [Theory]
    [InlineData(0.3f, 0.6f)]
    [InlineData(-7.77f, 3.21f)]
    [InlineData(12.5f, -9.5f)]      // centre of a cell, on its diagonal
    [InlineData(4f, 2.5f)]          // on an edge along z
    [InlineData(-3.5f, 6f)]         // on an edge along x
    [InlineData(5f, 5f)]            // on a vertex
    public void RaycastDown_OnAMesh_ReturnsTheTriangleUnderThePoint(float x, float z)
    {
        using var host = NewHost();
        // Forty 1 m cells centred on the origin put vertices at whole coordinates from -20 to 20,
        // which is why x = 4 lies on an edge and (5, 5) on a vertex.
        var mesh = Grid(40, 1f, Bumps);
        var road = MeshObject("Road", mesh);
        Assert.True(Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var hit));
        Assert.Equal(road, hit.collider);
        Assert.InRange(hit.triangleIndex, 0, mesh.Triangles.Length / 3 - 1);
        // Triangle t owns the three indices from 3 * t, so triangle 7 reads entries 21, 22 and 23.
        // The reported index must therefore follow the order given to SetMesh.
        Vector3 a = mesh.Vertices[mesh.Triangles[3 * hit.triangleIndex]];
        Vector3 b = mesh.Vertices[mesh.Triangles[3 * hit.triangleIndex + 1]];
        Vector3 c = mesh.Vertices[mesh.Triangles[3 * hit.triangleIndex + 2]];
        Vector3 w = hit.barycentricCoordinate;
        // On an edge or vertex a weight is zero and may round to just below it, hence the small
        // negative allowance.
        Assert.True(w.X > -1e-3f && w.Y > -1e-3f && w.Z > -1e-3f, $"weights {w}");
        // Rebuilding the point from corners and weights fails if the index is wrong or the weights
        // are in another corner order.
        Vector3 rebuilt = a * w.X + b * w.Y + c * w.Z;
        Assert.True(Vector3.Distance(rebuilt, hit.point) < 1e-3f, $"{rebuilt} vs {hit.point}");
        Assert.Equal(x, hit.point.X, 1e-4f);
        Assert.Equal(z, hit.point.Z, 1e-4f);
        Assert.Equal(10f - hit.point.Y, hit.distance, 1e-4f);
        Assert.True(hit.normal.Y > 0.8f);
    }

    [Fact]
    public void RaysAlongSharedEdgesAndThroughVertices_AllHit()
    {
        using var host = NewHost();
        MeshObject("Road", Grid(20, 1f));
        int misses = 0;
        // The grid reaches from -10 to 10, so with offsets of up to 0.5 the rays stay inside it
        // and a miss can only be a gap between triangles.
        for (int i = -9; i <= 9; i++)
        {
            for (int k = -9; k <= 9; k++)
            {
                if (!Physics.Raycast(new Vector3(i, 5f, k + 0.5f), -Vector3.UnitY)) misses++;       // edges along z
                if (!Physics.Raycast(new Vector3(i + 0.5f, 5f, k), -Vector3.UnitY)) misses++;       // edges along x
                // Cells are split from (i, k) to (i + 1, k + 1), so equal offsets in x and z land
                // on the shared diagonal.
                if (!Physics.Raycast(new Vector3(i + 0.25f, 5f, k + 0.25f), -Vector3.UnitY)) misses++; // diagonals
                if (!Physics.Raycast(new Vector3(i, 5f, k), -Vector3.UnitY)) misses++;              // vertices
            }
        }
        Assert.Equal(0, misses);
    }

    [Fact]
    public void RaycastFromBelow_PassesThroughTheMeshsBackFaces()
    {
        using var host = NewHost();
        MeshObject("Road", Grid(10, 1f));
        Assert.False(Physics.Raycast(new Vector3(0.3f, -5f, 0.3f), Vector3.UnitY));
        // The same spot hit from above proves that the mesh is there, so the miss from below is
        // due to the facing.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5f, 0.3f), -Vector3.UnitY));
    }

    /// <summary>
    /// Three unit boxes centred at y = 2, 5 and 8 on layers 8, 9 and 10; a ray from above meets
    /// Box2 first and Box0 last.
    /// </summary>
    private static void Stack()
    {
        for (int i = 0; i < 3; i++)
        {
            var box = Box($"Box{i}", new Vector3(0f, 2f + 3f * i, 0f), Vector3.One, mass: null);
            box.layer = 8 + i;
        }
    }

    /// <summary>
    /// Bit n of the mask admits layer n. No box is on layer 3, so the last row expects no hits and
    /// an empty joined string.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, "Box2,Box1,Box0")]
    [InlineData((1 << 8) | (1 << 10), "Box2,Box0")]
    [InlineData(1 << 9, "Box1")]
    [InlineData(1 << 3, "")]
    public void RaycastAll_HitsEveryStackedCollider_NearestFirst_AndTheMaskExcludesLayers(int mask, string expected)
    {
        using var host = NewHost();
        Stack();
        var hits = Physics.RaycastAll(new Vector3(0.1f, 20f, 0.2f), -Vector3.UnitY, 100f, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.collider.name)));
        // From y = 20 the tops lie 11.5, 14.5 and 17.5 m away, so the distances must strictly
        // grow.
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i].distance > hits[i - 1].distance);
        var buffer = new RaycastHit[2];
        // Three boxes can be hit but the buffer holds two, so the returned count is capped at its
        // length. Only the count is checked, not which hits were kept.
        Assert.Equal(Math.Min(2, hits.Length), Physics.RaycastNonAlloc(new Vector3(0.1f, 20f, 0.2f), -Vector3.UnitY, buffer, 100f, mask));
    }

    [Theory]
    [InlineData(1 << 9, "Box1")]
    [InlineData((1 << 8) | (1 << 9), "Box1")]
    [InlineData(1 << 8, "Box0")]
    public void Raycast_ReturnsTheClosestHitOnTheMaskedLayers(int mask, string expected)
    {
        using var host = NewHost();
        Stack();
        Assert.True(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 100f, mask));
        Assert.Equal(expected, hit.collider.name);
        // A box has no triangles, and -1 marks that.
        Assert.Equal(-1, hit.triangleIndex);
    }

    [Fact]
    public void Raycast_StopsAtMaxDistance()
    {
        using var host = NewHost();
        Floor();
        // The floor's top is exactly 5 m below the start, so 4.9 falls short and 5.1 reaches it.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.9f));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 5.1f));
    }

    [Fact]
    public void Raycast_IgnoresTriggers_UnlessAsked()
    {
        using var host = NewHost();
        Floor();
        // The zone fills y 1.5 to 2.5, between the ray's start and the floor, so the nearest hit
        // depends only on whether triggers count.
        var zone = Box("Zone", new Vector3(0f, 2f, 0f), Vector3.One, mass: null);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.collider.name);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f, Physics.DefaultRaycastLayers,
            QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.collider.name);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_IgnoresThatCollider()
    {
        using var host = NewHost();
        Floor();
        Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, mass: null);
        // The ray starts at the crate's centre; neither the crate nor its lower face at 0.5 may be
        // reported, which leaves the floor 1 m down.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.collider.name);
        Assert.Equal(1f, hit.distance, 1e-4f);
    }

    [Fact]
    public void Raycast_CanSkipTheCastersOwnBody()
    {
        using var host = NewHost();
        Floor();
        var kart = Box("Kart", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 3f));
        var roof = new SceneObject("Roof");
        roof.transform.SetParent(kart.transform, false);
        roof.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        roof.AddComponent<BoxCollider>();
        var rb = kart.GetComponent<Rigidbody>()!;
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Roof", hit.collider.name);
        // The collider is the child that was hit, while rigidbody and transform belong to the body
        // that owns it.
        Assert.Equal(rb, hit.rigidbody);
        Assert.Equal(kart.transform, hit.transform);
        // Ignoring the body must skip both its colliders: with only the roof left out, the kart's
        // own box would be hit at y = 1.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 20f, ignoreBody: rb));
        Assert.Equal("Floor", hit.collider.name);
    }

    [Fact]
    public void OverlapSphere_FindsEachTouchingColliderOnce()
    {
        using var host = NewHost();
        MeshObject("Road", Grid(10, 1f));
        Box("Near", new Vector3(1.2f, 0.5f, 0f), Vector3.One, mass: null);
        Box("Far", new Vector3(5f, 0.5f, 0f), Vector3.One, mass: null);
        var zone = Box("Zone", new Vector3(0f, 0.5f, 1.2f), Vector3.One, mass: null);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        zone.layer = 8;
        // Sorted by name, so the test does not depend on the order in which the overlap finds
        // things.
        static string Names(Collider[] found) => string.Join(",", found.Select(c => c.name).OrderBy(n => n));
        // The sphere dips to y = -0.5 through the road and touches many triangles, yet Road must
        // be listed once. Near starts at x = 0.7, inside the 1 m radius, and Far at 4.5.
        Assert.Equal("Near,Road", Names(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1f)));
        Assert.Equal("Near,Road,Zone", Names(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1f, Physics.AllLayers,
            QueryTriggerInteraction.Collide)));
        Assert.Equal("Zone", Names(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1f, 1 << 8, QueryTriggerInteraction.Collide)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 3f, 0f), 1f));
    }
}

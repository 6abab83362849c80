/*
 * Places colliders through transforms, parents, scales and run-time edits, then checks where they
 * stand in the world. Most checks cast a ray straight down through HitsFromAbove, which turns a
 * shape's outline into hit or miss at chosen x and z. The others let a body fall, pass or bounce
 * and read its position or its notices. Probes come in pairs just inside and just outside an
 * expected edge, so a wrong size fails on one side or the other. The falling tests have no ground
 * under the shelf, so a crate below zero means the support really went.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class ColliderPlacementTests
{
    /// <summary>
    /// The ray starts at y = 50 and runs 100 down, so it covers heights from 50 to -50. Triggers
    /// are ignored unless the caller asks for them, which is why the trigger case must pass
    /// Collide.
    /// </summary>
    private static bool HitsFromAbove(float x, float z, out RaycastHit hit, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out hit, 100f, Physics.DefaultRaycastLayers, triggers);

    /// <summary>
    /// Each shape is sized so that its half length along z is 2: box 4 / 2, sphere radius 2,
    /// capsule height 4 / 2, mesh patch 4 / 2.
    /// </summary>
    public enum Shape { Box, Sphere, CapsuleAlongZ, Mesh, TriggerBox }

    /// <summary>
    /// Under a parent scaled (1, 1, -1), a child at local z = 5 stands at world z = -5 and keeps its absolute size:
    /// the shape's far edge along z is 2 from its centre in every case below.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.CapsuleAlongZ)]
    [InlineData(Shape.Mesh)]
    [InlineData(Shape.TriggerBox)]
    public void ColliderUnderAMirroredParent_StandsMirrored_WithItsAbsoluteSize(Shape shape)
    {
        using var host = NewHost();
        var parent = new SceneObject("Puntos");
        parent.transform.localScale = new Vector3(1f, 1f, -1f);
        var child = new SceneObject("Child");
        // With false the child keeps its local values under the parent, so the mirroring acts on
        // the local position set next: z = 5 * -1 = -5.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(3f, 0f, 5f);
        var triggers = QueryTriggerInteraction.Ignore;
        switch (shape)
        {
            case Shape.Box:
                child.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
                break;
            case Shape.TriggerBox:
                var trigger = child.AddComponent<BoxCollider>();
                trigger.size = new Vector3(2f, 1f, 4f);
                trigger.isTrigger = true;
                triggers = QueryTriggerInteraction.Collide;
                break;
            case Shape.Sphere:
                child.AddComponent<SphereCollider>().radius = 2f;
                break;
            case Shape.CapsuleAlongZ:
                var capsule = child.AddComponent<CapsuleCollider>();
                capsule.direction = 2;
                capsule.radius = 0.5f;
                capsule.height = 4f;
                break;
            case Shape.Mesh:
                // A 4 x 4 up-facing patch centred on the child: mirroring must not turn it face down.
                child.AddComponent<MeshCollider>().SetMesh(Grid(4, 1f).Vertices, Grid(4, 1f).Triangles);
                break;
        }
        Assert.True(HitsFromAbove(3f, -5f, out var hit, triggers), "hit at the mirrored centre");
        Assert.Equal("Child", hit.collider.name);
        // The far edges lie at z = -3 and z = -7. Probes at -3.1 and -6.9 must hit, and those at
        // -2.9 and -7.1 must miss.
        Assert.True(HitsFromAbove(3f, -5f + 1.9f, out _, triggers));
        Assert.True(HitsFromAbove(3f, -5f - 1.9f, out _, triggers));
        Assert.False(HitsFromAbove(3f, -5f + 2.1f, out _, triggers));
        Assert.False(HitsFromAbove(3f, -5f - 2.1f, out _, triggers));
        // Guards against a collider that is left behind at the local position as well as placed at
        // the mirrored one.
        Assert.False(HitsFromAbove(3f, 5f, out _, triggers), "nothing at the unmirrored place");
    }

    [Fact]
    public void BodyPassingAMirroredTrigger_EntersIt()
    {
        using var host = NewHost();
        var parent = new SceneObject("Puntos");
        parent.transform.localScale = new Vector3(1f, 1f, -1f);
        var gate = new SceneObject("Gate");
        gate.transform.SetParent(parent.transform, false);
        // The gate ends up at world z = -10 and spans -9 to -11. The ball flies towards negative z
        // at 10 m/s and is near -20 after 2 seconds, so it passes right through. An unmirrored
        // gate at +10 would never be met.
        gate.transform.localPosition = new Vector3(0f, 0f, 10f);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 2f);
        var ball = Sphere("Ball", new Vector3(0f, 0f, 0f), 0.3f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, -10f);
        var log = ball.AddComponent<NoticeLog>();
        host.RunSeconds(2f);
        Assert.Equal(1, log.Count("TriggerEnter", "Gate"));
        Assert.Equal(1, log.Count("TriggerExit", "Gate"));
    }

    /// <summary>
    /// The box is 2 wide, so its half width is 1 * scaleX: 2 for the first row and 0.5 for the
    /// second, each bracketed by the two probes. The top face lies at 1 * scaleY, which the hit
    /// height checks separately.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1.9f, 2.1f)]
    [InlineData(0.5f, 3f, 0.45f, 0.55f)]
    public void BoxUnderAScaledParent_TakesTheScale(float scaleX, float scaleY, float inside, float outside)
    {
        using var host = NewHost();
        var parent = new SceneObject("Parent");
        parent.transform.localScale = new Vector3(scaleX, scaleY, 1f);
        var child = new SceneObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        Assert.True(HitsFromAbove(inside, 0f, out var hit));
        Assert.Equal(scaleY, hit.point.Y, 1e-4f);
        Assert.False(HitsFromAbove(outside, 0f, out _));
    }

    [Fact]
    public void ColliderSizeChangedAtRunTime_TakesTheNewSize()
    {
        using var host = NewHost();
        var box = Box("Crate", Vector3.Zero, Vector3.One, mass: null).GetComponent<BoxCollider>()!;
        Assert.False(HitsFromAbove(1.5f, 0f, out _));
        // No step is run between the edits and the rays, so a query must see a new size or centre
        // straight away. The half width goes from 0.5 to 2, which brings x = 1.5 inside.
        box.size = new Vector3(4f, 1f, 1f);
        Assert.True(HitsFromAbove(1.5f, 0f, out _));
        // Moving the centre shifts the shape and leaves the object where it is: the box now spans
        // z 9.5 to 10.5, so the same x misses at z = 0 and hits at z = 10.
        box.center = new Vector3(0f, 0f, 10f);
        Assert.False(HitsFromAbove(1.5f, 0f, out _));
        Assert.True(HitsFromAbove(1.5f, 10f, out _));
    }

    /// <summary>
    /// Directions 0, 1 and 2 stand for x, y and z. The height of 4 includes the round caps, so the
    /// capsule reaches 2 from its centre; if the caps were added on top it would reach 2.5 and the
    /// probe at 2.1 would hit. Across its axis it reaches only the radius, 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1.9f, 0f, true)]
    [InlineData(0, 2.1f, 0f, false)]
    [InlineData(0, 0f, 0.6f, false)]
    [InlineData(2, 0f, 1.9f, true)]
    [InlineData(2, 1.9f, 0f, false)]
    [InlineData(1, 0.4f, 0f, true)]
    [InlineData(1, 0.6f, 0f, false)]
    public void Capsule_LiesAlongItsDirection_WithCapsInItsHeight(int direction, float x, float z, bool hits)
    {
        using var host = NewHost();
        var go = new SceneObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.direction = direction;
        capsule.radius = 0.5f;
        capsule.height = 4f;
        Assert.Equal(hits, HitsFromAbove(x, z, out _));
    }

    [Fact]
    public void StaticColliderMovedByItsTransform_MovesInTheWorld_AndDropsWhatRestedOnIt()
    {
        using var host = NewHost();
        var shelf = Box("Shelf", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f), mass: null);
        // The shelf's top is at 2.1 and the crate's half height is 0.5, so the crate starts
        // exactly in its resting place.
        var crate = Box("Crate", new Vector3(0f, 2.6f, 0f), Vector3.One);
        host.RunSeconds(3f);
        // The crate must be asleep first: the test is that moving the support wakes it, as nothing
        // else here does.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        shelf.transform.position = new Vector3(10f, 2f, 0f);
        host.RunSeconds(1f);
        // One second of free fall is about 4.9 m, which takes the crate from 2.6 to about -2.3.
        Assert.True(crate.transform.position.Y < 0f, $"crate at {crate.transform.position.Y}");
        Assert.True(HitsFromAbove(10f, 0f, out var hit));
        Assert.Equal("Shelf", hit.collider.name);
    }

    /// <summary>
    /// ParentMoved changes the shelf's place without touching its own transform; TurnedTrigger
    /// keeps the place and removes only the solid response.
    /// </summary>
    public enum QuietChange { ParentMoved, TurnedTrigger }

    /// <summary>Static colliders are looked at only after something changed: a change after many quiet steps still counts.</summary>
    [Theory]
    [InlineData(QuietChange.ParentMoved)]
    [InlineData(QuietChange.TurnedTrigger)]
    public void ChangeAfterQuietSteps_DropsWhatRestedOnTheShelf(QuietChange change)
    {
        using var host = NewHost();
        var stand = new SceneObject("Stand");
        var shelf = Box("Shelf", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f), mass: null);
        shelf.transform.SetParent(stand.transform, true);
        var crate = Box("Crate", new Vector3(0f, 2.6f, 0f), Vector3.One);
        crate.GetComponent<Rigidbody>()!.WakeUp();
        host.RunSeconds(3f);
        Assert.True(crate.transform.position.Y > 2f);
        if (change == QuietChange.ParentMoved) stand.transform.position = new Vector3(10f, 0f, 0f);
        else shelf.GetComponent<BoxCollider>()!.isTrigger = true;
        // Waking the crate by hand separates the two questions: this test asks whether the changed
        // collider is noticed, not whether the change wakes a sleeper.
        crate.GetComponent<Rigidbody>()!.WakeUp();
        host.RunSeconds(1f);
        Assert.True(crate.transform.position.Y < 0f, $"crate at {crate.transform.position.Y}");
    }

    [Fact]
    public void LayerChangedAfterQuietSteps_TakesEffectForTheNextPair()
    {
        using var host = NewHost();
        var shelf = Box("Shelf", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f), mass: null);
        host.RunSeconds(2f);
        const int ignored = 9;
        Physics.IgnoreLayerCollision(0, ignored);
        try
        {
            shelf.layer = ignored;
            // This step lets the layer change be taken up while the shelf has no partner. The
            // crate comes afterwards, so its pair is formed under the new layer.
            host.Step();
            var crate = Box("Crate", new Vector3(0f, 2.6f, 0f), Vector3.One);
            host.RunSeconds(1f);
            Assert.True(crate.transform.position.Y < 0f, $"crate at {crate.transform.position.Y}");
        }
        finally
        {
            // The layer matrix is static, so the pair is restored even when an assertion throws.
            Physics.IgnoreLayerCollision(0, ignored, false);
        }
    }

    /// <summary>
    /// Dropped 2 m, the ball should rise by 2 * e * e, where e is the average. Bounciness 1 and 1
    /// gives 2 m; 1 and 0 gives e = 0.5 and so 0.5 m. Taking the larger value would give 2 m in the
    /// second row and the smaller 0 m, both out of its range.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1.6f, 2.3f)]
    [InlineData(1f, 0f, 0.3f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0.05f)]
    public void Bounciness_IsTheAverageOfThePair(float ball, float floor, float minRebound, float maxRebound)
    {
        using var host = NewHost();
        Floor().GetComponent<BoxCollider>()!.bounciness = floor;
        var go = Sphere("Ball", new Vector3(0f, 2.5f, 0f), 0.5f);
        go.GetComponent<SphereCollider>()!.bounciness = ball;
        var rb = go.GetComponent<Rigidbody>()!;
        // Waits for the first upward motion. A ball that does not bounce may simply use up the 2
        // seconds, so the result is not asserted.
        host.RunUntil(() => rb.velocity.Y > 0.01f, 2f);
        float peak = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            // Subtracting the radius gives the height of the ball's underside above the floor, the
            // same measure as the 2 m drop. The loop stops at the first descent, so later bounces
            // are not counted.
            peak = MathF.Max(peak, go.transform.position.Y - 0.5f);
            if (rb.velocity.Y < 0f) break;
        }
        Assert.InRange(peak, minRebound, maxRebound);
    }
}

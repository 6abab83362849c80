using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class BroadPhaseTests
{
    /// <summary>The library's pair set never goes below this many slots by itself.</summary>
    private const int LibraryMinimumSlots = 16384;

    [Fact]
    public void PairSetShrinksWhenPairsGo_AndTheBodiesLeftKeepTheirContacts()
    {
        using var host = NewHost();
        MeshObject("Road", Grid(40, 1f));
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 160; i++)
        {
            var box = Box($"Box{i}", new Vector3(-18f + (i % 16) * 2.3f, 0.45f, -18f + (i / 16) * 2.3f), new Vector3(0.8f), 5f);
            box.AddComponent<Pusher>().localForce = new Vector3(0f, 0f, 60f);
            boxes.Add(box);
        }
        PhysicsStats.Reset();
        host.Step(20);
        long crowdPairs = PhysicsStats.broadPhasePairs;

        for (int i = 4; i < boxes.Count; i++) EngineObject.Destroy(boxes[i]);
        host.Step(1);
        PhysicsStats.Reset();
        host.Step(60);

        Assert.True(crowdPairs > 160 * 20, $"the crowd made {crowdPairs} pairs over 20 steps");
        Assert.True(PhysicsStats.broadPhasePairs > 0);
        Assert.True(PhysicsStats.pairSetSlots < LibraryMinimumSlots, $"pair set still {PhysicsStats.pairSetSlots} slots");
        for (int i = 0; i < 4; i++)
        {
            var p = boxes[i].transform.position;
            // Still resting on the road (half height 0.4), and slid forward under the push.
            Assert.InRange(p.Y, 0.3f, 0.5f);
            Assert.True(p.Z > -16f, $"{boxes[i].name} at {p}");
        }
    }

    public enum Allow { TriggerOff, LayerMoved, MatrixChanged }

    /// <summary>
    /// A box resting on a floor (awake: it listens for stay notices) round a plate it cannot collide with; then the
    /// plate becomes collidable while nothing moves, so the broad phase would not look for the pair by itself.
    /// </summary>
    [Theory]
    [InlineData(Allow.TriggerOff)]
    [InlineData(Allow.LayerMoved)]
    [InlineData(Allow.MatrixChanged)]
    public void PlateThatBecomesSolidUnderAnAwakeBox_StartsColliding(Allow allow)
    {
        const int Apart = 9;
        using var host = NewHost();
        Floor();
        var plate = Box("Plate", new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.1f, 0.6f), mass: null);
        var plateCollider = plate.GetComponent<BoxCollider>()!;
        switch (allow)
        {
            case Allow.TriggerOff: plateCollider.isTrigger = true; break;
            case Allow.LayerMoved: plate.layer = Apart; Physics.IgnoreLayerCollision(Apart, 0); break;
            case Allow.MatrixChanged: plate.layer = Apart; Physics.IgnoreLayerCollision(Apart, 0); break;
        }
        host.Step(1);
        // Dropped a little, so it settles (its pairs looked for as it moves) and then rests without moving.
        var box = Box("Box", new Vector3(0f, 0.56f, 0f), new Vector3(1f), 2f);
        var log = box.AddComponent<NoticeLog>();
        host.Step(40);
        Assert.Equal(0, log.Count("CollisionEnter", "Plate"));

        switch (allow)
        {
            case Allow.TriggerOff: plateCollider.isTrigger = false; break;
            case Allow.LayerMoved: plate.layer = 0; break;
            case Allow.MatrixChanged: Physics.IgnoreLayerCollision(Apart, 0, ignore: false); break;
        }
        host.Step(5);

        Assert.Equal(1, log.Count("CollisionEnter", "Plate"));
    }

    [Fact]
    public void StaticCollidersPiledOnEachOther_MakeNoPairs_AndABodyAmongThemStillCollides()
    {
        using var host = NewHost();
        MeshObject("Ground", Grid(20, 1f));
        for (int i = 0; i < 30; i++)
        {
            Box($"Prop{i}", new Vector3(-6f + (i % 6) * 1.5f, 0.4f, -6f + (i / 6) * 1.5f), new Vector3(2f, 1f, 2f), mass: null);
        }
        PhysicsStats.Reset();
        host.Step(5);
        Assert.Equal(0, PhysicsStats.broadPhasePairs);

        var box = Box("Box", new Vector3(7f, 1.5f, 7f), new Vector3(1f), 2f);
        var log = box.AddComponent<NoticeLog>();
        host.Step(60);
        Assert.Equal(1, log.Count("CollisionEnter", "Ground"));
        Assert.InRange(box.transform.position.Y, 0.4f, 0.6f);
    }
}

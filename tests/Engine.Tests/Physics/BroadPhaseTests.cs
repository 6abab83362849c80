using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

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
}

using System.Numerics;
using KartRace.Engine.Physics;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Race.Finish;

/// <summary>
/// The goal and point 0's checkpoint overlap: the goal's enter notice can come before the pass that makes
/// the lap count. The finish must not depend on which notice the physics delivers first.
/// </summary>
public class GoalNoticeOrderTests
{
    [Fact]
    public void KartAlreadyInsideTheGoal_FinishesOnceItsLapCounts()
    {
        using var race = new FinishScene(GameManager.levelMode.circuit);
        var goal = race.Manager.goal!;
        goal.transform.position = new Vector3(0f, 0f, 0f);
        var volume = goal.AddComponent<BoxCollider>();
        volume.size = new Vector3(20f, 6f, 4f);
        volume.isTrigger = true;

        var kart = race.Player;
        var body = kart.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        kart.gameObject.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
        kart.lap = 3;
        kart.transform.position = new Vector3(0f, 0.5f, 0f);

        race.Host.Step(5);
        Assert.False(kart.finished);

        // The pass of point 0 arrives after the goal's enter notice: the lap now counts while the kart is inside.
        kart.lap = 4;
        race.Host.Step(5);
        Assert.True(kart.finished);
        Assert.True(GameManager.finish);
    }
}

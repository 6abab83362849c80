using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Content;
using KartRace.Game.Race.Ghost;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Race.Ghost;

public class GhostLookTests
{
    [Fact]
    public void TheLook_FollowsThePose_RollsItsWheels_AndSteersTheFrontPair()
    {
        using var sandbox = new GameSandbox();
        var look = GhostKartBuilder.Build(1);
        Assert.False(look.Visible);
        look.Show(true);
        var turn = Quat.Euler(0f, 90f, 0f);
        look.Place(new GhostPose(new Vector3(10f, 2f, 30f), turn, 1f, false));
        look.Place(new GhostPose(new Vector3(12f, 2f, 30f), turn, 1f, false));

        var root = look.Root.transform;
        Assert.Equal(new Vector3(12f, 2f, 30f), root.position);
        var front = root.Find(KartDressing.WheelPrefix + "0 pivot")!;
        Assert.True(Quaternion.Dot(front.localRotation, Quat.AngleAxis(GhostLook.SteerDegrees, Vec3.up)) > 0.9999f);
        var rear = root.Find(KartDressing.WheelPrefix + "2")!;
        // Two units forward on wheels of radius 0.32 is about 358 degrees of roll.
        Assert.NotEqual(Quaternion.Identity, rear.localRotation);
    }

    [Fact]
    public void PlacingTheLook_AllocatesNothing()
    {
        using var sandbox = new GameSandbox();
        var look = GhostKartBuilder.Build(0);
        look.Show(true);
        var run = GhostFileTests.SampleRun(2000);
        for (int f = 0; f < 300; f++)
        {
            run.PoseAt(f / 60f, out var warm);
            look.Place(warm);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 6000; f++)
        {
            run.PoseAt(f / 60f, out var pose);
            look.Place(pose);
            look.Show(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

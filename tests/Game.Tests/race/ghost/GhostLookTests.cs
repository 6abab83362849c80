/*
 * Checks the visible ghost kart that GhostKartBuilder builds: it starts hidden, takes its place
 * from a pose, turns its wheels and fades near the player. Place works from one pose to the next,
 * so wheel roll needs two calls. The fade goes through OpacityShare, which gives a share of the
 * look's own alpha. Placing and fading run each frame, so one test holds them to no allocation.
 */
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
        // The second pose lies two units further along x, which is forward for a kart turned by 90
        // degrees. That distance is what rolls the wheels.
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
        int frame = 0;
        void Frames()
        {
            for (int i = 0; i < 1000; i++, frame++)
            {
                run.PoseAt(frame / 60f, out var pose);
                look.Place(pose);
                look.Show(true);
                look.FadeFor(frame % 12);
            }
        }
        // One unmeasured pass takes one-time costs such as JIT compilation out of the count. The
        // frame counter carries on, so measured passes replay later parts of the run.
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
    }

    [Theory]
    [InlineData(0f, GhostLook.NearOpacity)]
    [InlineData(float.NaN, GhostLook.NearOpacity)]
    [InlineData(GhostLook.NearDistance, GhostLook.NearOpacity)]
    [InlineData(5f, 0.625f)]
    [InlineData(GhostLook.ClearDistance, 1f)]
    [InlineData(300f, 1f)]
    public void TheGhost_FadesAsItClosesOnThePlayer(float distance, float share)
    {
        // A distance that is no number counts as near, so the ghost is then at its faintest.
        Assert.Equal(share, GhostLook.OpacityShare(distance), 4);
    }

    [Fact]
    public void Fading_ChangesOnlyThisGhostsMaterial()
    {
        using var sandbox = new GameSandbox();
        var look = GhostKartBuilder.Build(2);
        var material = look.Root.transform.Find(KartDressing.BodyName)!.GetComponent<KartRace.Engine.Rendering.MeshRenderer>()!.sharedMaterial!;
        look.FadeFor(0f);
        Assert.Equal(GhostKartBuilder.Look.color.a * GhostLook.NearOpacity, material.color.a, 4);
        // Fading out and back must restore the full alpha, so the share has to apply to the look's
        // alpha, not to the value left by the last call.
        look.FadeFor(50f);
        Assert.Equal(GhostKartBuilder.Look.color.a, material.color.a, 4);
        Assert.NotSame(GhostKartBuilder.Look, material);
    }
}

using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Kart;

/// <summary>Karts put back on the track in a level-1 race: turned over, stuck, off the track, fallen, crashed.</summary>
public class RecoverySceneTests
{
    /// <summary>A race some seconds past "GO!", every kart driving.</summary>
    private static RaceRun RaceUnderWay(float seconds = 12f)
    {
        // Timings pinned on races without track items.
        var race = new RaceRun(seed: 3, items: false);
        race.RunToGo();
        race.RunSeconds(seconds);
        return race;
    }

    /// <summary>Seconds until the kart's reset count grows, or infinity within <paramref name="max"/>.</summary>
    private static float SecondsToReset(RaceRun race, PlayerCar kart, float max)
    {
        int before = kart.ResetCount;
        float start = race.Recorder.RaceTime;
        return race.RunUntil(() => kart.ResetCount > before, max) ? race.Recorder.RaceTime - start : float.PositiveInfinity;
    }

    /// <summary>The kart stands on the road near a track point, upright, facing roughly along the track.</summary>
    private static void AssertBackOnTrack(PlayerCar kart)
    {
        var (d, index) = RaceRun.NearestPoint(kart.transform.position);
        Assert.True(d < 14f, $"{d:F1} units from the nearest track point");
        Assert.True(kart.transform.up.Y > 0.9f, $"up {kart.transform.up}");
        var points = PlayerCar.pointList!;
        var along = points[(index + 1) % points.Count] - points[index];
        Assert.True(Vector3.Dot(Vec3.Normalized(along), kart.transform.forward) > 0.5f, "faces along the track");
        Assert.False(kart.reseting);
        Assert.False(kart.body!.isKinematic);
    }

    [Theory]
    [InlineData(true, false, 1.75f)]
    [InlineData(false, false, 1.75f)]
    [InlineData(true, true, 0.75f)]
    public void UpsideDown_IsPutBackOnItsWheels(bool player, bool wasDriving, float seconds)
    {
        using var race = RaceUnderWay();
        var kart = player ? race.Player : race.Computer(1);
        // The player's kart rests on its roof with no key held; a computer kart keeps its throttle.
        if (player) race.TakeOver();
        kart.transform.rotation = kart.transform.rotation * Quat.Euler(0f, 0f, 180f);
        kart.transform.position += new Vector3(0f, 1.5f, 0f);
        kart.body!.velocity = Vector3.Zero;
        kart.body.angularVelocity = Vector3.Zero;
        // A kart that was driving fast counts on from 1; one that never did from 0. (A computer kart that was
        // driving may instead take the backwards check's draw as it slides, so only the player shows the 0.75 s.)
        kart.running = wasDriving ? 1f : 0f;

        float t = SecondsToReset(race, kart, 5f);
        Assert.InRange(t, seconds - 0.05f, seconds + 0.1f);
        race.RunSeconds(0.5f);
        AssertBackOnTrack(kart);
    }

    [Fact]
    public void Stuck_AgainstAWall_IsPutBack_AndDrivesOn()
    {
        using var race = RaceUnderWay();
        var kart = race.Computer(0);
        Assert.Equal(1f, kart.running);
        var wall = new SceneObject("Wall");
        wall.transform.position = kart.transform.position + kart.transform.forward * 20f;
        wall.transform.rotation = kart.transform.rotation;
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(80f, 12f, 2f);

        float t = SecondsToReset(race, kart, 5f);
        Assert.True(t < 2f, $"reset after {t} s");
        EngineObject.Destroy(wall);
        int point = kart.point;
        Assert.True(race.RunUntil(() => kart.point != point, 8f), "passes its next checkpoint after the reset");
        Assert.True(kart.mySpeed > 20f);
    }

    [Fact]
    public void OffTheTrack_OutsideEveryTrigger_IsPutBack()
    {
        using var race = RaceUnderWay();
        var kart = race.Computer(2);
        kart.transform.position += kart.transform.right * 150f + new Vector3(0f, 3f, 0f);

        float t = SecondsToReset(race, kart, 5f);
        Assert.InRange(t, 1.6f, 2.2f);
        race.RunSeconds(0.3f);
        AssertBackOnTrack(kart);
    }

    [Fact]
    public void OffTheTrack_WhileThePlayerReverses_WaitsForThePlayer()
    {
        using var race = RaceUnderWay();
        race.TakeOver(Key.S);
        var kart = race.Computer(2);
        kart.transform.position += kart.transform.right * 150f + new Vector3(0f, 3f, 0f);
        // Held where it is put: driving on, it would be back inside the road's volumes (or over a drop) before the
        // player lets go. The put-back makes it a moving body again.
        kart.body!.isKinematic = true;

        Assert.True(float.IsPositiveInfinity(SecondsToReset(race, kart, 4f)));
        race.Host.ScriptedInput.SetKey(Key.S, false);
        Assert.True(SecondsToReset(race, kart, 3f) < 3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BelowTheWorld_IsPutBack_EvenWhileThePlayerReverses(bool playerReverses)
    {
        using var race = RaceUnderWay();
        if (playerReverses) race.TakeOver(Key.S);
        var kart = race.Computer(3);
        kart.transform.position = new Vector3(kart.transform.position.X, KartRecovery.FallLimit(PlayerCar.pointList!) - 50f, kart.transform.position.Z);

        Assert.True(SecondsToReset(race, kart, 0.5f) < 0.5f);
        race.RunSeconds(0.3f);
        AssertBackOnTrack(kart);
    }

    [Fact]
    public void CrashReset_FreezesTheKartForOneAndAHalfSeconds_ThenPlacesIt()
    {
        using var race = RaceUnderWay();
        var kart = race.Computer(4);
        var body = kart.body!;
        float drag = body.drag;
        int resets = kart.ResetCount;
        kart.resetCar();
        var frozenAt = kart.transform.position;
        Assert.True(kart.reseting);
        Assert.True(body.isKinematic);
        Assert.Equal(KartRecovery.CrashDrag, body.drag);

        race.RunSeconds(1.4f);
        Assert.Equal(resets, kart.ResetCount);
        Assert.True(Vector3.Distance(frozenAt, kart.transform.position) < 0.5f, "stays where it crashed");
        race.RunSeconds(0.2f);
        Assert.Equal(resets + 1, kart.ResetCount);
        Assert.Equal(drag, body.drag);
        Assert.Equal(-1f, kart.beforeResetDrag);
        race.RunSeconds(0.3f);
        AssertBackOnTrack(kart);
    }

    [Fact]
    public void ResetKey_PutsThePlayerBack_AfterTheCrashDelay()
    {
        using var race = RaceUnderWay();
        var player = race.Player;
        player.transform.position += player.transform.right * 60f;
        race.TakeOver(PlayerCar.ResetKey);
        race.RunSeconds(0.1f);
        Assert.True(player.reseting);
        race.Host.ScriptedInput.SetKey(PlayerCar.ResetKey, false);
        Assert.True(SecondsToReset(race, player, 2f) is > 1.3f and < 1.6f);
        race.RunSeconds(0.3f);
        AssertBackOnTrack(player);
    }

    [Fact]
    public void ResetBeforeTheStartLine_StillCountsTheLap()
    {
        using var race = new RaceRun(seed: 3);
        var kart = race.Computer(0);
        // Next point 0 with both lap zones passed: the lap counts at the start line's trigger.
        Assert.True(race.RunUntil(() => kart.point == 0 && kart.checkpoint == 2, 150f));
        Assert.Equal(1, kart.lap);
        int resets = kart.ResetCount;
        kart.outOfBoudsReset();
        Assert.Equal(resets + 1, kart.ResetCount);
        Assert.Equal(0, kart.point);

        Assert.True(race.RunUntil(() => kart.lap == 2, 6f), "the lap counts once the kart drives through the line");
        Assert.Equal(0, kart.checkpoint);
    }

    [Fact]
    public void DrivingBackOverTheTrack_WarnsThePlayer_ThenPutsItBackFacingForward()
    {
        using var race = RaceUnderWay(20f);
        var player = race.Player;
        var points = PlayerCar.pointList!;
        race.TakeOver(Key.W);
        player.transform.rotation = player.transform.rotation * Quat.Euler(0f, 180f, 0f);
        player.body!.velocity = Vector3.Zero;
        int passed = GameManager.playerPoint;
        // Steers back down the track, point by point.
        race.BeforeFrame = () =>
        {
            var (_, nearest) = RaceRun.NearestPoint(player.transform.position);
            var local = player.transform.InverseTransformPoint(points[(nearest - 2 + points.Count) % points.Count]);
            race.Host.ScriptedInput.SetKey(Key.D, local.X > 1.5f);
            race.Host.ScriptedInput.SetKey(Key.A, local.X < -1.5f);
        };

        var warning = race.Manager.WrongWayText!;
        Assert.True(race.RunUntil(() => warning.activeSelf, 5f), "the wrong-way warning shows");
        Assert.True(SecondsToReset(race, player, 30f) < 30f, "driving back over three checkpoints puts the kart back");
        Assert.True(player.point > 0 && player.point <= passed + 1, $"put back at its own next point {player.point}");
        race.BeforeFrame = null;
        race.TakeOver();
        race.RunSeconds(0.5f);
        AssertBackOnTrack(player);
    }
}

using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Race.Track;

/// <summary>Checkpoint volumes in a level-1 race, with physics.</summary>
public class TrackPointSceneTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(30f)]
    public void AKartStartingInsideItsNextCheckpoint_PassesItOnceUnderWay(float across)
    {
        // Standing still it came in too slowly to count; the pass must not wait for an enter notice that never comes.
        using var race = new RaceRun(seed: 3, items: false);
        race.RunToGo();
        race.RunSeconds(6f);
        var kart = race.Computer(1);
        var points = PlayerCar.pointList!;
        int next = RaceProgress.NextPoint(kart.point + 3, points.Count);
        var along = points[next + 1] - points[next - 1];
        kart.transform.position = points[next] + RoadRight(along) * across + new Vector3(0f, 0.6f, 0f);
        kart.transform.rotation = Quat.LookRotationHorizontal(along, kart.transform.rotation);
        kart.body!.velocity = Vector3.Zero;
        kart.body.angularVelocity = Vector3.Zero;
        kart.point = next;
        kart.running = 0f;

        Assert.True(race.RunUntil(() => kart.point != next, 3f), "passes the checkpoint it stands in");
        Assert.Equal(next + 1, kart.point);
        Assert.Equal(0, kart.ResetCount);
    }

    private static Vector3 RoadRight(Vector3 along) => Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
}

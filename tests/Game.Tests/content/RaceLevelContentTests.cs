/*
 * Checks the race levels from their track data up to a running grid. xUnit makes a new instance of
 * the class for each test, so each gets its own sandbox and host, released in Dispose. The loading
 * tests go through RaceStart, step the host a few frames, and then read the static state that
 * GameManager and PlayerCar hold for the current race.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Tests.Content;

public class RaceLevelContentTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    private HeadlessHost _host => _sandbox.Host;

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void Level1Points_AreAClosedLoopOfAbout100Points50Apart()
    {
        var points = RaceScene.ReadPoints("Level1_Puntos");
        Assert.InRange(points.Count, 90, 110);
        for (int i = 0; i < points.Count; i++)
        {
            // The modulo pairs the last point with the first, so the closing gap must also be 45
            // to 55 long; that is what proves the loop closed.
            float d = System.Numerics.Vector3.Distance(points[i], points[(i + 1) % points.Count]);
            Assert.InRange(d, 45f, 55f);
        }
    }

    [Theory]
    [InlineData(1, 6, GameManager.levelMode.circuit)]
    [InlineData(31, 6, GameManager.levelMode.timeTrial)]
    public void RaceScene_Builds_AndStartsItsRace(int buildIndex, int karts, GameManager.levelMode mode)
    {
        // Capturing starts before the load, so errors logged while the scene is being built count
        // as well.
        using var log = Log.Capture();
        Assert.True(RaceStart.LoadRace(buildIndex));
        _host.Step(3);
        Assert.Empty(log.Errors);
        var gm = GameManager.gamemanager!;
        Assert.Null(gm.StartRefusal);
        Assert.Equal(mode, gm.LevelGameMode);
        Assert.False(gm.editmode);
        // The level's points file, the list the karts use and the children of pointsParent must
        // agree one for one.
        Assert.Equal(RaceScene.ReadPoints(GameScenes.Level(buildIndex)!.PointsFile).Count, PlayerCar.pointList!.Count);
        Assert.Equal(PlayerCar.pointList.Count, GameManager.pointsParent!.transform.childCount);
        Assert.Equal(karts, GameManager.cars!.Length);
        Assert.Single(GameManager.cars, c => c.IsLocalPlayer);
        Assert.NotNull(SceneObject.Find("_Cars"));
        Assert.NotNull(SceneObject.Find("Music_World_1"));
        Assert.True(GameManager.isStarted);
        Assert.True(GameManager.count < 5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(RaceStart.MaxBenchKarts)]
    public void KartsAsked_FillTheGrid_ApartAndOnTheRoad(int karts)
    {
        // Karts is static, so the finally block puts it back to null; otherwise later races would
        // be built with this count.
        RaceStart.Karts = karts;
        try
        {
            Assert.True(RaceStart.LoadRace(1));
            _host.Step(60);
            var cars = GameManager.cars!;
            Assert.Equal(karts, cars.Length);
            Assert.Single(cars, c => c.IsLocalPlayer);
            for (int i = 0; i < cars.Length; i++)
            {
                var at = cars[i].transform.position;
                // The ray starts 2 above the kart and collects all hits, because the kart's own
                // colliders may lie between it and the road and would hide the road from a
                // single-hit ray.
                var hits = Physics.RaycastAll(at + new System.Numerics.Vector3(0, 2, 0), new System.Numerics.Vector3(0, -1, 0), 5f);
                Assert.Contains(hits, h => h.collider.gameObject.name == "RoadCollision");
                // With j below i each pair is measured once: 12 karts give 66 pairs.
                for (int j = 0; j < i; j++)
                    Assert.True(System.Numerics.Vector3.Distance(at, cars[j].transform.position) > 3f, $"karts {i} and {j} overlap");
            }
        }
        finally
        {
            RaceStart.Karts = null;
        }
    }

    [Fact]
    public void EveryRaceLevel_HasItsTrackResourceAndTemplates()
    {
        foreach (var level in GameScenes.RaceLevels)
        {
            Assert.True(SceneManager.HasScene(level.BuildIndex), level.SceneName);
            Assert.True(TextResources.Has(level.TrackResource), level.TrackResource);
            var points = new List<System.Numerics.Vector3>();
            // The points themselves are not examined; what matters here is that the level's text
            // parses.
            Assert.True(TrackPointsParser.TryParse(TextResources.Load(level.TrackResource)!, points, out _));
        }
        Assert.True(Templates.Has(RaceTemplates.CheckpointTemplate));
    }
}

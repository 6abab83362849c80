using KartRace.Engine.Hosting;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Headless;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Race;

/// <summary>
/// A whole race scene for scene tests, on the game's headless race runner: a level's content, the player's kart
/// on the autopilot (it follows the track points on W, A and D), the computer karts on their driver, and a
/// recorder watching progress, with a throwaway save folder.
/// </summary>
public sealed class RaceRun : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("kartrace-test-").FullName;
    private readonly RaceRunner _race;

    /// <param name="level">A level of the test's own; <paramref name="extra"/> may register more before it loads.</param>
    /// <param name="laps">Laps the recorder keeps times for.</param>
    /// <param name="items">Track items in the race; the driving and recovery tests pin results from races without them.</param>
    public RaceRun(int seed = 7, LevelContent? level = null, Action? extra = null, bool pilot = true, int laps = 3, bool items = true)
    {
        Prefs.UseFolder(_saveDir);
        // Registered before the host, so even the first race of the run starts from a clean game.
        GameReset.Register();
        _race = new RaceRunner(new RaceSetup { Content = level, BeforeLoad = extra, Pilot = pilot, WatchedLaps = laps, Items = items }.Seeded(seed));
    }

    public HeadlessHost Host => _race.Host;
    public AutoPilot? Pilot => _race.Pilot;
    public GameManager Manager => _race.Manager!;
    public PlayerCar[] Cars => _race.Cars;
    public RaceProgressRecorder Recorder => _race.Recorder!;

    public PlayerCar Player => Array.Find(Cars, c => c.IsLocalPlayer)!;

    /// <summary>Whether the autopilot steers the player's kart; off, the test holds the keys itself.</summary>
    public bool PilotOn
    {
        get => _race.PilotOn;
        set => _race.PilotOn = value;
    }

    /// <summary>Runs before every frame, after the pilot: a test's own controller.</summary>
    public Action? BeforeFrame
    {
        get => _race.BeforeFrame;
        set => _race.BeforeFrame = value;
    }

    /// <summary>The first computer kart of the field.</summary>
    public PlayerCar Computer(int k = 0)
    {
        int seen = 0;
        for (int i = 0; i < Cars.Length; i++)
        {
            if (Cars[i].Human) continue;
            if (seen++ == k) return Cars[i];
        }
        throw new InvalidOperationException("no such computer kart");
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest track point, and that point.</summary>
    public static (float distance, int index) NearestPoint(System.Numerics.Vector3 p)
    {
        var points = PlayerCar.pointList!;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = System.Numerics.Vector3.Distance(points[i], p);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return (bestD, best);
    }

    /// <summary>Runs frames (the pilot steering before each) until the condition holds or the race time runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => _race.RunUntil(condition, maxSeconds);

    public void RunSeconds(float seconds) => _race.RunSeconds(seconds);

    /// <summary>Runs until the countdown has let the karts go.</summary>
    public void RunToGo() => RunUntil(() => GameManager.count <= 0f, 10f);

    /// <summary>Lets the pilot go and holds keys instead (or none).</summary>
    public void TakeOver(params KartRace.Engine.InputSystem.Key[] held) => _race.TakeOver(held);

    public void Dispose()
    {
        _race.Dispose();
        Prefs.Unload();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
    }
}

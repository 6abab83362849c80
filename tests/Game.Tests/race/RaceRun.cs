using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.Game.Headless;

namespace KartRace.Game.Tests.Race;

/// <summary>
/// A whole race scene on the headless host: a level's content, the player's kart on the autopilot (it follows
/// the track points on W, A and D), the computer karts on their driver, and a recorder watching progress.
/// </summary>
public sealed class RaceRun : IDisposable
{
    private readonly GameSandbox _sandbox;

    /// <param name="level">A registered level; <paramref name="extra"/> may register more before it loads.</param>
    /// <param name="items">Track items in the race; the driving and recovery tests pin results from races without them.</param>
    public RaceRun(int seed = 7, LevelContent? level = null, Action? extra = null, bool pilot = true, int laps = 3, bool items = true)
    {
        _sandbox = new GameSandbox(tuningSeed: seed, sharedSeed: seed, items: items);
        extra?.Invoke();
        if (level is null) RaceStart.LoadRace(1);
        else
        {
            SceneManager.Register(level.SceneName, _ => RaceScene.Build(level));
            SceneManager.LoadScene(level.SceneName);
            RaceStart.BeginGame();
        }
        Pilot = pilot ? new AutoPilot(Host.ScriptedInput) : null;
        Host.Step();
        Manager = GameManager.gamemanager!;
        Cars = GameManager.cars!;
        Recorder = new RaceProgressRecorder(Cars, laps);
    }

    public HeadlessHost Host => _sandbox.Host;
    public AutoPilot? Pilot { get; }
    public GameManager Manager { get; }
    public PlayerCar[] Cars { get; }
    public RaceProgressRecorder Recorder { get; }

    public PlayerCar Player => Array.Find(Cars, c => c.IsLocalPlayer)!;

    /// <summary>Whether the autopilot steers the player's kart; off, the test holds the keys itself.</summary>
    public bool PilotOn { get; set; } = true;

    /// <summary>Runs before every frame, after the pilot: a test's own controller.</summary>
    public Action? BeforeFrame { get; set; }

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
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Recorder.RaceTime + maxSeconds;
        int frames = 0;
        while (!condition())
        {
            // The countdown does not count against the race time.
            if (Recorder.RaceTime >= end || frames++ > maxSeconds * 60 + 600) return false;
            Frame();
        }
        return true;
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs until the countdown has let the karts go.</summary>
    public void RunToGo() => RunUntil(() => GameManager.count <= 0f, 10f);

    /// <summary>Lets the pilot go and holds keys instead (or none).</summary>
    public void TakeOver(params KartRace.Engine.InputSystem.Key[] held)
    {
        PilotOn = false;
        Pilot?.Release();
        foreach (var key in held) Host.ScriptedInput.SetKey(key, true);
    }

    private void Frame()
    {
        if (PilotOn) Pilot?.Drive();
        BeforeFrame?.Invoke();
        Host.Step();
        Recorder.Sample(Host.FrameTime);
    }

    public void Dispose() => _sandbox.Dispose();
}

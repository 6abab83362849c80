using System.Globalization;
using System.Text;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Finish;
using KartRace.Game.Race.Hud;
using KartRace.Game.Race.Track;

using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Race.Finish;

/// <summary>
/// A race scene for finish tests on the headless host: a 100-point ring, the race controller, the local kart
/// and computer karts, the HUD objects the finish hides and the real finish screen. Karts are moved to the goal
/// by setting their progress, so the rules run without driving.
/// </summary>
public sealed class FinishScene : IDisposable
{
    public const string SceneName = "FinishTest", TriggerTemplate = "finishTestPointT";
    public const int Points = 100;

    public FinishScene(GameManager.levelMode mode, int computers = 3, Action<GameManager>? setUp = null)
    {
        _sandbox = new GameSandbox(registerGame: false);
        TextResources.Register(SceneName + RaceObjectNames.PointsSuffix, RingText());
        Templates.Register(TriggerTemplate, () =>
        {
            var o = new SceneObject("pointT");
            o.AddComponent<TrackPoint>();
            return o;
        });
        SceneManager.Register(SceneName, _ =>
        {
            FinishScreenBuilder.Build();
            new SceneObject(RaceObjectNames.Backdrop);
            // Worlds 3 to 6 read their track from a spline mesh: the same ring.
            var spline = new SceneObject(RaceObjectNames.SplineMesh);
            foreach (var p in Ring())
            {
                var node = new SceneObject("p");
                node.transform.SetParent(spline.transform, false);
                node.transform.localPosition = p;
            }
            var system = new SceneObject(RaceObjectNames.SystemRoot);
            new SceneObject(RaceObjectNames.SystemCanvasName).transform.SetParent(system.transform);
            var hud = new SceneObject("HUD");
            var karts = new List<PlayerCar>();
            for (int i = 0; i < computers; i++) karts.Add(Kart("Kart" + (i + 1), human: false));
            Player = Kart("Player", human: true);
            Computers = karts.ToArray();
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            gm.pointT = TriggerTemplate;
            gm.goal = new SceneObject("Goal");
            gm.goal.AddComponent<Goal>();
            gm.LevelGameMode = mode;
            gm.laps = 3;
            gm.InGameInterFace = hud;
            Manager = gm;
            setUp?.Invoke(gm);
        });
        SceneManager.LoadScene(SceneName);
        Host.Step(2);
    }

    private readonly GameSandbox _sandbox;

    public HeadlessHost Host => _sandbox.Host;
    public string SaveDir => _sandbox.SaveDir;
    public GameManager Manager { get; private set; } = null!;
    public PlayerCar Player { get; private set; } = null!;
    public PlayerCar[] Computers { get; private set; } = Array.Empty<PlayerCar>();

    public FinalMenuScript Screen => Manager.FinishMenu!.GetComponent<FinalMenuScript>()!;

    public EndPlayer Podium => Manager.ForPlayers!.GetComponent<EndPlayer>()!;

    /// <summary>A finish screen object by name, shown or not.</summary>
    public SceneObject Object(string name) => Find(Manager.FinishMenu!.transform, name)
        ?? throw new InvalidOperationException("no finish object " + name);

    /// <summary>Puts a kart into the goal on lap <paramref name="lap"/> (a circuit's or a time trial's rule).</summary>
    public void EnterOnLap(PlayerCar car, int lap)
    {
        car.lap = lap;
        Manager.Goal(car);
    }

    /// <summary>Puts a kart into a race level's goal having come round to its finish point.</summary>
    public void EnterAtFinish(PlayerCar car, float tie = 0.9f) => EnterHavingPassed(car, Manager.finishPoint, tie);

    /// <summary>Puts a kart into a race level's goal having come round to point <paramref name="lastPassed"/>.</summary>
    public void EnterHavingPassed(PlayerCar car, int lastPassed, float tie = 0.9f, int checkpoint = 2)
    {
        car.checkpoint = checkpoint;
        car.positionPoint = car.lap * 1000 + lastPassed + tie;
        Manager.Goal(car);
    }

    private static PlayerCar Kart(string name, bool human)
    {
        var car = new SceneObject(name).AddComponent<PlayerCar>();
        car.Human = human;
        return car;
    }

    private static List<System.Numerics.Vector3> Ring()
    {
        var ring = new List<System.Numerics.Vector3>();
        for (int i = 0; i < Points; i++)
        {
            double a = 2 * Math.PI * i / Points;
            ring.Add(new System.Numerics.Vector3((float)Math.Round(Math.Cos(a) * 800, 2), 0f, (float)Math.Round(Math.Sin(a) * 800, 2)));
        }
        return ring;
    }

    private static string RingText()
    {
        var text = new StringBuilder();
        foreach (var p in Ring()) text.Append(string.Create(CultureInfo.InvariantCulture, $"{p.X:F2},0,{p.Z:F2}\n"));
        return text.ToString();
    }

    private static SceneObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name) return child.gameObject;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    public void Dispose() => _sandbox.Dispose();
}

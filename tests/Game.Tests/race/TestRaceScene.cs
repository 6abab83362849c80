using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Track;

using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Race;

/// <summary>
/// A bare race scene on the headless host: a controller, one human kart, the objects the controller needs and
/// a checkpoint template without a volume. Tests set the controller up through <paramref name="setUp"/>.
/// </summary>
public sealed class TestRaceScene : IDisposable
{
    public const string SceneName = "TestRace", TriggerTemplate = "testPointT";

    /// <summary>The points resource the scene reads when the test names none.</summary>
    public const string DefaultPointsName = SceneName + RaceObjectNames.PointsSuffix;

    public TestRaceScene(Action<GameManager>? setUp = null, bool start = true, params (string name, string text)[] texts)
    {
        // The sandbox clears the registrations, which keeps one test's text resources out of the next.
        _sandbox = new GameSandbox(registerGame: false);
        // Without a points file of its own the scene races the straight test track, in edit mode as it always has.
        TextResources.Register(DefaultPointsName, TrackPointSources.DefaultStraightTrackText());
        bool ownDefault = false;
        foreach (var (name, text) in texts)
        {
            TextResources.Register(name, text);
            ownDefault |= name == DefaultPointsName;
        }
        Templates.Register(TriggerTemplate, () =>
        {
            var o = new SceneObject("pointT");
            o.AddComponent<TrackPoint>();
            return o;
        });
        SceneManager.Register(SceneName, _ =>
        {
            new SceneObject(RaceObjectNames.FinishScreen);
            new SceneObject(RaceObjectNames.Podium);
            var grid = new SceneObject(RaceObjectNames.Grid);
            var kart = new SceneObject("Player");
            kart.transform.SetParent(grid.transform);
            Car = kart.AddComponent<PlayerCar>();
            Car.Human = true;
            var gmObject = new SceneObject("GameManager");
            Manager = gmObject.AddComponent<GameManager>();
            Manager.pointT = TriggerTemplate;
            Manager.goal = new SceneObject("Goal");
            setUp?.Invoke(Manager);
            if (!ownDefault && Manager.pointsFile.Length <= 2 && Manager.envType <= GameManager.EnvironmentType.World_2) Manager.editmode = true;
        });
        SceneManager.LoadScene(SceneName);
        if (start) Host.Step();
    }

    private readonly GameSandbox _sandbox;

    public HeadlessHost Host => _sandbox.Host;
    public GameManager Manager { get; private set; } = null!;
    public PlayerCar Car { get; private set; } = null!;

    public static List<TrackPoint> Triggers()
    {
        var list = new List<TrackPoint>();
        var parent = GameManager.pointsParent;
        if (parent is null) return list;
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            var child = parent.transform.GetChild(i).gameObject;
            if (!child.IsDestroyed && child.GetComponent<TrackPoint>() is { } tp) list.Add(tp);
        }
        return list;
    }

    public void Dispose() => _sandbox.Dispose();
}

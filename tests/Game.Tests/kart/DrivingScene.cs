using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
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

namespace KartRace.Game.Tests.Kart;

/// <summary>Race scenes with real physics on the headless host: level 1 itself, or one kart on a flat plain.</summary>
public sealed class DrivingScene : IDisposable
{
    private readonly GameSandbox _sandbox;

    private DrivingScene(bool items = true) => _sandbox = new GameSandbox(tuningSeed: 5, items: items);

    public HeadlessHost Host => _sandbox.Host;
    public PlayerCar Player => PlayerCar.player!;

    /// <summary>Level 1 as the game loads it; with <paramref name="alone"/> the computer karts are left out.</summary>
    public static DrivingScene Level1(bool alone, bool items = true)
    {
        var scene = new DrivingScene(items);
        Assert.True(RaceStart.LoadRace(1));
        if (alone)
        {
            foreach (var car in SceneObject.FindObjectsOfType<PlayerCar>())
            {
                if (!car.Human) car.gameObject.SetActive(false);
            }
        }
        scene.Host.Step(3);
        return scene;
    }

    /// <summary>One human kart of <paramref name="vehicleType"/> on a wide flat plain, heading +z, race started.</summary>
    public static DrivingScene Plain(int vehicleType = 1, Action? addToScene = null)
    {
        var scene = new DrivingScene();
        Templates.Register("plainPointT", () =>
        {
            var o = new SceneObject("pointT");
            o.AddComponent<TrackPoint>();
            return o;
        });
        // The straight test track in edit mode: checkpoints to drive through, no resets.
        TextResources.Register("Plain_Puntos", TrackPointSources.DefaultStraightTrackText());
        SceneManager.Register("Plain", _ =>
        {
            new SceneObject(RaceObjectNames.FinishScreen);
            new SceneObject(RaceObjectNames.Podium);
            var ground = new MeshBuilder();
            const float h = 3000f;
            ground.Quad(new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h), Vec3.up, Color.white);
            var collider = new SceneObject("Ground").AddComponent<MeshCollider>();
            collider.SetMesh(ground.Vertices.ToArray(), ground.AllIndices());
            collider.friction = RaceScene.SurfaceFriction;
            var kart = RaceScene.BuildKart("Player", human: true, vehicleType, KartModels.Palette[0]);
            kart.transform.position = new Vector3(0, 0.05f, -2500f);
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            gm.pointT = "plainPointT";
            gm.LevelGameMode = GameManager.levelMode.circuit;
            gm.editmode = true;
            addToScene?.Invoke();
        });
        SceneManager.LoadScene("Plain");
        RaceStart.BeginGame();
        scene.Host.Step(3);
        return scene;
    }

    /// <summary>Runs frames until the countdown reaches "GO!".</summary>
    public void RunToGo()
    {
        Assert.True(Host.RunUntil(() => GameManager.count <= 1f, 10f));
    }

    public void Hold(Key key, bool down) => Host.ScriptedInput.SetKey(key, down);

    public static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z);

    public void Dispose() => _sandbox.Dispose();
}

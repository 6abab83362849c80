using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;

namespace KartRace.Game.Content;

/// <summary>A small scene that exercises the loop until the game has real scenes: a spinning kart stand-in circling a centre.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        new SceneObject("Ground");
        var kart = new SceneObject("DemoKart");
        kart.AddComponent<Spinner>();
        kart.AddComponent<Circler>();
        var label = new SceneObject("Label");
        label.AddComponent<DemoClock>();
    }

    /// <summary>Turns its object about the up axis.</summary>
    public sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 90f;

        protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }

    /// <summary>Moves its object round a circle in the physics step.</summary>
    public sealed class Circler : Behaviour
    {
        public float radius = 10f;
        private float _angle;

        protected override void FixedUpdate()
        {
            _angle += Time.deltaTime;
            transform.position = new Vector3(MathF.Cos(_angle) * radius, 0f, MathF.Sin(_angle) * radius);
        }
    }

    /// <summary>Logs once per game second so a headless run shows it is alive.</summary>
    public sealed class DemoClock : Behaviour
    {
        protected override void Start() => InvokeRepeating(Tick, 1f, 1f);

        private void Tick() => Log.Info($"demo: t={Time.time:F1}s at {Vec3.Normalized(Vector3.One).X:F2}");
    }
}

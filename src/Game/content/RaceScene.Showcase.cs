using System.Globalization;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Progress;
using KartRace.Game.Race.Track;
using KartRace.Game.Services;
using KartRace.RaceBots;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>
    /// Builds a level's world beside the current scene, far below it, so neither camera sees the other's; the
    /// roots it made are returned. The world's look (fog, ambient light, sun) is applied as a race applies it.
    /// </summary>
    public static List<SceneObject> BuildShowcaseWorld(LevelContent level, Vector3 offset, out List<Vector3> driven)
    {
        var points = level.FromSpline ? SplineMeshBuilder.Build(level.TrackResource) : ReadPoints(level.PointsFile);
        if (level.Mirrored && !level.FromSpline) TrackPointSources.Mirror(points);
        driven = new List<Vector3>(points);
        if (level.Reverse && driven.Count > 0) TrackPointSources.Reverse(driven);
        var scene = SceneManager.GetActiveScene();
        var before = new HashSet<SceneObject>(scene.GetRootGameObjects());
        BuildWorld(level, points);
        var made = new List<SceneObject>();
        foreach (var root in scene.GetRootGameObjects())
        {
            if (before.Contains(root)) continue;
            made.Add(root);
            root.transform.position += offset;
        }
        return made;
    }

    /// <summary>A kart's looks without its driving model: body, rider and wheels.</summary>
    public static SceneObject BuildShowcaseKart(string name, int vehicleType, KartColors colors)
    {
        var kart = new SceneObject(name);
        var model = KartModels.Build(vehicleType, colors);
        var body = model.Body.AddVisual(KartDressing.BodyName, kart.transform, VertexLit);
        KartPaint.Paint(body, VertexLit, colors.Body);
        var pivot = new SceneObject(KartDressing.RiderName);
        pivot.transform.SetParent(kart.transform, false);
        pivot.transform.localPosition = model.RiderSeat;
        var rider = model.Rider.AddVisual(KartDressing.RiderMeshName, pivot.transform, VertexLit);
        KartPaint.Paint(rider, VertexLit, colors.Suit);
        rider.transform.localPosition = -model.RiderSeat;
        var wheel = model.Wheel.Build("ShowcaseWheel");
        for (int i = 0; i < model.WheelPositions.Length; i++)
        {
            var w = new SceneObject(KartDressing.WheelPrefix + i);
            w.transform.SetParent(kart.transform, false);
            w.transform.localPosition = model.WheelPositions[i];
            w.AddComponent<MeshFilter>().sharedMesh = wheel;
            w.AddComponent<MeshRenderer>().sharedMaterial = VertexLit;
        }
        return kart;
    }
}

/// <summary>Which level a bonus break shows: one of a world the player has not opened yet, when there is one.</summary>
public static class ShowcaseChoice
{
    /// <summary>
    /// The first built career level of the lowest world above <paramref name="openWorld"/>; with every built world
    /// open, the first built level of the highest world; null when no career level is built.
    /// </summary>
    public static LevelContent? Pick(IReadOnlyList<LevelContent> levels, int openWorld, Func<int, bool> built)
    {
        LevelContent? highest = null;
        LevelContent? unopened = null;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (!SceneRoles.IsCareerLevel(level.BuildIndex) || !built(level.BuildIndex)) continue;
            if (level.WorldNumber > openWorld && (unopened is null || level.WorldNumber < unopened.WorldNumber)) unopened = level;
            if (highest is null || level.WorldNumber > highest.WorldNumber) highest = level;
        }
        return unopened ?? highest;
    }

    /// <summary>The highest world the player can race in now: the world of the level to continue with.</summary>
    public static int OpenWorld() => CareerRules.OpeningWorld() + 1;
}

/// <summary>
/// The bonus break's showcase: a level of an unopened world with three karts lapping it along the racing line at
/// the pace of its curves, followed by a chase camera, drawn by the game's own renderer.
/// </summary>
public sealed class LevelShowcase : Showcase
{
    /// <summary>Far below every scene: the scene's cameras and the showcase's never see each other's world.</summary>
    public static readonly Vector3 Offset = new(0f, -20000f, 0f);

    private const int Karts = 3;
    private const float TopSpeed = 34f, ChaseBack = 10f, ChaseUp = 4.2f;

    private readonly LevelContent _level;
    private readonly BotDriver?[] _drivers = new BotDriver?[Karts];
    private readonly SceneObject?[] _karts = new SceneObject?[Karts];
    private Camera? _camera;
    private Vector3 _eye;
    private bool _placed;

    public LevelShowcase(LevelContent level) => _level = level;

    public LevelContent Level => _level;

    public override string Title =>
        "COMING UP: " + _level.Look.Name.ToUpperInvariant() + "  -  LEVEL " + _level.BuildIndex.ToString(CultureInfo.InvariantCulture);

    public override Camera? Camera => _camera;

    /// <summary>The level a break shows now, or none.</summary>
    public static LevelShowcase? ForPlayer()
    {
        var level = ShowcaseChoice.Pick(GameScenes.RaceLevels, ShowcaseChoice.OpenWorld(), SceneManager.HasScene);
        return level is null ? null : new LevelShowcase(level);
    }

    public override bool Build()
    {
        Roots.AddRange(RaceScene.BuildShowcaseWorld(_level, Offset, out var driven));
        if (driven.Count < 3) return false;
        var path = new TrackPath(driven, TopSpeed);
        for (int i = 0; i < Karts; i++)
        {
            // The player's own kart leads; two rivals chase it.
            int type = i == 0 ? StoreRules.SelectedVehicle() : (i + 1) % 3;
            var kart = RaceScene.BuildShowcaseKart("ShowcaseKart" + i, type, KartModels.Palette[i % KartModels.Palette.Length]);
            Roots.Add(kart);
            _karts[i] = kart;
            _drivers[i] = new BotDriver(path, startId: Karts - i, pace: 1f - 0.04f * i, lane: (i - 1) * 2.5f, laps: 99);
        }
        var cameraObject = new SceneObject("ShowcaseCamera") { tag = "MainCamera" };
        Roots.Add(cameraObject);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.fieldOfView = 60f;
        _camera.nearClipPlane = 0.3f;
        _camera.farClipPlane = 1000f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = RenderSettings.fogColor;
        // A flying start: the karts are already at pace when the break opens.
        for (int i = 0; i < 120; i++) StepKarts(1f / 30f);
        Step(0f);
        return true;
    }

    public override void Step(float dt)
    {
        StepKarts(dt);
        if (_camera is null || _karts[0] is not { } lead) return;
        var at = lead.transform.position;
        var forward = lead.transform.forward;
        var wanted = at - forward * ChaseBack + new Vector3(0f, ChaseUp, 0f);
        _eye = _placed ? Vector3.Lerp(_eye, wanted, Mathf.Clamp01(dt * 4f)) : wanted;
        _placed = true;
        _camera.transform.position = _eye;
        _camera.transform.LookAt(at + new Vector3(0f, 1.2f, 0f));
    }

    private void StepKarts(float dt)
    {
        for (int i = 0; i < Karts; i++)
        {
            if (_drivers[i] is not { } driver || _karts[i] is not { } kart) continue;
            driver.Step(dt);
            kart.transform.position = driver.Position + Offset;
            kart.transform.rotation = driver.Rotation;
        }
    }
}

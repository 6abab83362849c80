using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Engine.UI.Notices;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Content.Worlds;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Cameras;
using KartRace.Game.Race.Finish;
using KartRace.Game.Race.Track;

using KartRace.Game.Progress;

namespace KartRace.Game.Content;

/// <summary>
/// Builds a race level's scene: the race controller with the level's set-up, the track's world, the start
/// grid "_Cars" with the player and the computer karts, the goal, the chase camera and the HUD.
/// </summary>
public static partial class RaceScene
{
    /// <summary>Grid slots: rows 9 units apart behind the line, two karts a row, 4.5 units either side.</summary>
    public const float RowSpacing = 9f, SlotOffset = 4.5f, GridBack = 14f;

    /// <summary>Half the gap between karts standing four abreast.</summary>
    public const float WideSlotOffset = 3f;

    public static void Build(LevelContent level)
    {
        RaceDifficulty.BeginRace();
        var points = level.FromSpline ? SplineMeshBuilder.Build(level.TrackResource) : ReadPoints(level.PointsFile);
        // A mirrored level stands on the mirrored road, as the controller mirrors its list; the road is the same
        // either way round, but the grid and the goal follow the driving order. A spline world has no mirrored
        // scenery: the controller refuses such a race.
        if (level.Mirrored && !level.FromSpline) TrackPointSources.Mirror(points);
        var driven = new List<Vector3>(points);
        if (level.Reverse && driven.Count > 0) TrackPointSources.Reverse(driven);
        // Found by name and hidden by the race controller as the scene starts.
        var finishScreen = FinishScreenBuilder.Build();
        FinishScreenBuilder.BuildSystemCanvas();
        _ = new SceneObject(RaceObjectNames.Backdrop);

        BuildWorld(level, points);
        var goal = BuildGoal(driven, level.Look);
        var grid = BuildGrid(level, driven);
        // Where the goal leaves the start for the last point, the grid gets a gantry of its own.
        if (level.Mode is GameManager.levelMode.race or GameManager.levelMode.timeTrial) BuildStartGantry(driven, level.Look);

        var gmObject = new SceneObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.envType = level.World;
        gm.LevelGameMode = level.Mode;
        gm.LevelNumber = level.LevelNumber;
        gm.laps = level.Laps;
        gm.reverse = level.Reverse;
        gm.mirrored = level.Mirrored;
        if (level.Image is { } shape)
        {
            gm.openRoad = true;
            gm.roadPastGoal = RoadPastGoal(shape);
        }
        gm.pointsFile = level.PointsFile;
        gm.pointT = RaceTemplates.CheckpointTemplate;
        gm.goal = goal;
        // The sun the image-built pieces shade by.
        gm.sun = SceneObject.Find("Sun");
        gm.startPoint = 0;
        gm.finishPoint = 0;

        BuildCamera(grid);
        BuildHud(gm);
        if (level.Mode == GameManager.levelMode.timeTrial) BuildGhost(gm, finishScreen);
        RaceMenusBuilder.Build(gm);
        var pooler = new SceneObject("Pooler").AddComponent<Items.Pooler>();
        // Thrown items come from the pool too: a throw every few seconds then creates nothing once warm.
        pooler.ObjectsToPool = Items.TrackItems.Enabled
            ? new[] { PlayerAnimController.SparkName, Items.AttackItems.Stone, Items.AttackItems.Bomb, Items.AttackItems.Oil }
            : new[] { PlayerAnimController.SparkName };
        pooler.Prewarm = 6;
        if (Items.TrackItems.Enabled && points.Count > 0) BuildItems(points, gm);
        // Above the HUD and the finish screen (a failed save at the finish must still show), but under the HUD's top
        // row, the notice plate and the wrong-way warning, in the sky between the standings and the item buttons.
        NoticeBanner.Create(sortOrder: NoticeSortOrder, fromTop: NoticeFromTop, width: NoticeWidth);
    }

    /// <summary>The notice strip sits above every race canvas.</summary>
    public const int NoticeSortOrder = FinishScreenBuilder.SortOrder + 10;

    /// <summary>The notice strip's place in a race, in HUD units.</summary>
    public const float NoticeFromTop = 204f, NoticeWidth = 620f;

    /// <summary>The level's points as the controller will read them; an empty list when they are missing or do not parse.</summary>
    public static List<Vector3> ReadPoints(string resource)
    {
        var points = new List<Vector3>();
        // Quiet: the race controller reports a missing or bad track and refuses the race.
        var text = TextResources.Find(resource);
        if (text is null || !TrackPointsParser.TryParse(text, points, out _)) points.Clear();
        return points;
    }

    /// <summary>Heading of the track at a point, toward the next one.</summary>
    public static Quaternion HeadingAt(IReadOnlyList<Vector3> points, int i, Quaternion fallback)
    {
        if (points.Count < 2) return fallback;
        var next = points[(i + 1) % points.Count];
        return Quat.LookRotationHorizontal(next - points[i], fallback);
    }

    private static SceneObject BuildGoal(List<Vector3> points, WorldLook look)
    {
        var goal = new SceneObject("Goal");
        if (points.Count > 1)
        {
            goal.transform.position = points[0];
            goal.transform.rotation = HeadingAt(points, 0, Quaternion.Identity);
        }
        DressGoal(goal, look);
        goal.AddComponent<Goal>();
        AddGoalVolume(goal);
        return goal;
    }

    /// <summary>The grid stands behind point 0 facing along the track, so the first trigger every kart meets is the start line's.</summary>
    private static SceneObject BuildGrid(LevelContent level, List<Vector3> points)
    {
        var grid = new SceneObject(RaceObjectNames.Grid);
        if (points.Count > 1)
        {
            // A loop's grid looks along the closing stretch into point 0; an open track's along its first stretch.
            var heading = HeadingAt(points, level.OpenTrack ? 0 : points.Count - 1, Quaternion.Identity);
            var forward = Vector3.Transform(Vec3.forward, heading);
            grid.transform.position = points[0] - forward * GridBack;
            // The controller turns a reversed level's grid about the up axis as it reverses the list.
            grid.transform.rotation = level.Reverse ? heading * Quat.Euler(0f, 180f, 0f) : heading;
        }
        else Log.Error($"Level {level.SceneName}: no track points to place the start grid on");

        int karts = Math.Clamp(RaceStart.Karts ?? level.Karts, 1, RaceStart.MaxBenchKarts);
        // A grid larger than a race's stands four abreast, so it stays on the straight behind the line.
        int perRow = karts > RaceStart.MaxRaceKarts ? 4 : 2;
        for (int slot = 0; slot < karts; slot++)
        {
            // The player starts from the back of the grid and races through the field.
            bool human = slot == karts - 1;
            int row = slot / perRow;
            float side = perRow == 2 ? (slot % 2 == 0 ? -SlotOffset : SlotOffset) : (slot % 4 - 1.5f) * 2f * WideSlotOffset;
            // Each row stands on the road where it is: a grid on a grade would otherwise leave its back rows
            // inside the road, to fall through it, or in the air above it.
            float rise = points.Count > 1 ? RoadHeightBehind(points, GridBack + row * RowSpacing, level.OpenTrack) - points[0].Y : 0f;
            var local = new Vector3(side, 0.05f + rise, -row * RowSpacing);
            var kart = BuildKart(human ? "Player" : "Kart" + (slot + 1), human, MySkin.VehicleFor(localPlayer: human, gridSlot: slot, RaceDifficulty.Active), KartModels.Palette[slot % KartModels.Palette.Length]);
            // The track recorder rides on the player's kart only when the development setting names a folder.
            if (human && World.PointRecorderSettings.Folder is not null) kart.AddComponent<World.pointcreate>().createpoints = true;
            kart.transform.SetParent(grid.transform, false);
            kart.transform.localPosition = local;
        }
        return grid;
    }

    /// <summary>
    /// The road's centre height <paramref name="distance"/> units back from point 0 against the driving order: along
    /// the closing stretches of a loop; an open road's grid stands on its flat start piece.
    /// </summary>
    public static float RoadHeightBehind(IReadOnlyList<Vector3> driven, float distance, bool open)
    {
        int n = driven.Count;
        if (n == 0) return 0f;
        if (open || n < 2) return driven[0].Y;
        var at = driven[0];
        for (int k = 1; k < n; k++)
        {
            var back = driven[n - k];
            float step = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(back.X, back.Z));
            if (step >= distance) return step < 1e-4f ? back.Y : at.Y + (back.Y - at.Y) * (distance / step);
            distance -= step;
            at = back;
        }
        return at.Y;
    }

    /// <summary>A kart with its driving model; the world builder adds its body, collider and looks.</summary>
    public static SceneObject BuildKart(string name, bool human, int vehicleType, KartColors colors)
    {
        var kart = new SceneObject(name) { tag = KartBody.KartTag };
        var car = kart.AddComponent<PlayerCar>();
        car.Human = human;
        car.CarIndex = vehicleType + 1;
        var body = KartBody.Default;
        car.driftMin = body.DriftMin;
        car.maxSpeedToTurn = body.MaxSpeedToTurn;
        car.YSpeedLimit = body.YSpeedLimit;
        DressKart(kart, vehicleType, colors);
        kart.AddComponent<Race.Hud.MinimapColor>().color = colors.Body;
        AttachSkin(kart);
        return kart;
    }

    private static void BuildCamera(SceneObject grid)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.transform.position = grid.transform.position + new Vector3(0, 6, -14);
        AddCamera(cameraObject);
        cameraObject.AddComponent<CameraCode>();
        // The world's fog is the race view's own: other cameras and the scenes after this one draw clear.
        RenderSettings.fog = false;
        cameraObject.AddComponent<World.FogLayer>();
    }

    static partial void BuildWorld(LevelContent level, List<Vector3> points);
    static partial void AddGoalVolume(SceneObject goal);
    static partial void DressKart(SceneObject kart, int vehicleType, KartColors colors);
    static partial void AttachSkin(SceneObject kart);
    static partial void AddCamera(SceneObject cameraObject);
    static partial void BuildHud(GameManager gm);
}

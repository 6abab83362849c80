using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Race.Cameras;
using KartRace.RaceBots;

namespace KartRace.Game.Content;

/// <summary>
/// The online race scene: the world of one level of the set at a time, the local kart in the waiting room, the
/// network client, the level set (one child per online level, each with its grid of spawn points), the track
/// items, the waiting room, the live and final standings, and the canvas of floating name labels.
/// </summary>
public static partial class RaceScene
{
    public const int OnlineBuildIndex = 34;
    public const string OnlineSceneName = "Online";

    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.82f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);

    public static void RegisterOnline()
    {
        Templates.Register(GameManager.PlayerOnlineTemplate, BuildPlayerOnline);
    }

    /// <summary>
    /// The scene opens on the set's first level: its world, its grid as the waiting room. The server's level
    /// replaces that world as soon as it is known (<see cref="OnlineWorld"/>), and is switched on at the start.
    /// </summary>
    public static void BuildOnline()
    {
        var first = OnlineLevels.At(0);
        FinishScreenBuilder.Build();
        FinishScreenBuilder.BuildSystemCanvas();
        _ = new SceneObject("BG");

        var driven = OnlineTracks.Points(OnlineTracks.All[0]);
        var goal = BuildGoal(new List<Vector3>(driven), first.Look);

        var gmObject = new SceneObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.multiplayer = true;
        // One kart tuning online whatever the level looks like: every player's machine drives every kart alike.
        gm.envType = GameManager.EnvironmentType.World_1;
        gm.LevelGameMode = first.Mode;
        gm.LevelNumber = first.LevelNumber;
        gm.laps = OnlineTracks.LapsOf(OnlineTracks.All[0]);
        // The waiting room's track; the server's level rebuilds the list at the start.
        gm.pointsFile = first.PointsFile;
        gm.reverse = first.Reverse;
        gm.pointT = RaceTemplates.CheckpointTemplate;
        gm.goal = goal;

        var client = new SceneObject("TCPClient").AddComponent<TCPClient>();
        client.host = OnlineSettings.Host;
        client.port = OnlineSettings.Port;

        var waiting = BuildSpawns("WaitingRoomSpawns", null, driven);
        var set = BuildLevelSet();
        BuildLocalKart(waiting);
        var camera = BuildOnlineCamera(waiting);
        BuildHud(gm);
        BuildOnlinePool();
        if (Items.TrackItems.Enabled) BuildTrackItems(gm);
        BuildOnlineHud(gm);
        Frontend.RaceMenusBuilder.Build(gm);

        var worlds = set.gameObject.AddComponent<OnlineWorld>();
        var stage = new OnlineStage(worlds, set, waiting, goal, camera);
        worlds.show = stage.Show;
        stage.Show(0);
    }

    private static void BuildOnlinePool()
    {
        var pooler = new SceneObject("Pooler").AddComponent<Items.Pooler>();
        // The others' items are laid from the pool too, so a busy race creates nothing once warm.
        pooler.ObjectsToPool = Items.TrackItems.Enabled
            ? new[] { PlayerAnimController.SparkName, Items.AttackItems.Stone, Items.AttackItems.Bomb, Items.AttackItems.Oil }
            : new[] { PlayerAnimController.SparkName };
        pooler.Prewarm = 6;
    }

    /// <summary>One inactive child per level of the set, each with its switch and its grid of spawn points.</summary>
    private static MultiplayerStartRace BuildLevelSet()
    {
        var set = new SceneObject("MultiplayerStartRace");
        var start = set.AddComponent<MultiplayerStartRace>();
        for (int i = 0; i < OnlineTracks.All.Count; i++)
        {
            var track = OnlineTracks.All[i];
            var look = OnlineLevels.At(i).Look;
            var child = new SceneObject("Level" + i);
            child.transform.SetParent(set.transform, false);
            var levelSetup = child.AddComponent<MultiplayerLevel>();
            levelSetup.reverse = track.Reverse;
            levelSetup.levelPoints = track.PointsResource;
            levelSetup.laps = OnlineTracks.LapsOf(track);
            levelSetup.fogColor = look.Fog.Colour;
            levelSetup.backgroundColor = look.Fog.Colour;
            levelSetup.fogStart = look.Fog.Start;
            levelSetup.fogEnd = look.Fog.End;
            BuildSpawns("Spawns" + i, child.transform, OnlineTracks.Points(track));
            child.SetActive(false);
        }
        return start;
    }

    /// <summary>
    /// Puts up one level's world at a time: its road, ground, scenery, sky and pads, its music, the goal on its
    /// line, and the waiting room (spawns, karts and camera) on its grid.
    /// </summary>
    private sealed class OnlineStage(OnlineWorld worlds, MultiplayerStartRace set, MultiplayerSpawns waiting, SceneObject goal, SceneObject camera)
    {
        private SceneObject? _root;

        public void Show(int index)
        {
            var level = OnlineLevels.At(index);
            var track = OnlineTracks.All[((index % OnlineTracks.All.Count) + OnlineTracks.All.Count) % OnlineTracks.All.Count];
            if (_root.IsAlive())
            {
                // Off at once, so the old road takes no contact and draws nothing while it waits to go.
                _root!.SetActive(false);
                EngineObject.Destroy(_root);
            }
            // The race controller starts the first world's music; later worlds bring their own.
            bool first = worlds.shown < 0;
            var root = new SceneObject("OnlineWorld" + index);
            _root = root;
            worlds.shown = index;
            BuildWorldInto(level, ReadPoints(level.PointsFile), root.transform);
            var driven = OnlineTracks.Points(track);
            if (Items.TrackItems.Enabled && driven.Count > 0) BuildBoostPads(driven, root.transform, alongDriving: true);
            if (driven.Count > 1) goal.transform.SetPositionAndRotation(driven[0], HeadingAt(driven, 0, Quaternion.Identity));
            DressGoal(goal, level.Look);
            if (!first) SwapMusic(level.Look.MusicTemplate);
            MoveWaitingRoom(index);
            if (Camera.main is { } cam) cam.backgroundColor = RenderSettings.fogColor;
        }

        private void MoveWaitingRoom(int index)
        {
            var levelSpawns = set.transform.GetChild(index).gameObject.GetComponentInChildren<MultiplayerSpawns>(includeInactive: true);
            if (levelSpawns is null) return;
            for (int i = 0; i < waiting.spawnpoints.Count && i < levelSpawns.spawnpoints.Count; i++)
            {
                var from = levelSpawns.spawnpoints[i].transform;
                waiting.spawnpoints[i].transform.SetPositionAndRotation(from.position, from.rotation);
            }
            foreach (var kart in SceneObject.FindObjectsOfType<PlayerCar>())
            {
                int slot = Math.Clamp(kart.playerId, 1, waiting.spawnpoints.Count) - 1;
                var spawn = waiting.spawnpoints[slot].transform;
                kart.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
                if (kart.body is { } body) body.velocity = Vector3.Zero;
            }
            PlaceLobbyCamera(camera.transform, waiting);
            if (camera.GetComponent<CameraCode>() is { } code) code.startPosition = camera.transform.position;
        }

        private static void SwapMusic(string template)
        {
            if (SceneObject.Find(template) is not null) return;
            // The waiting room's music is whichever world stood before; one world plays at a time.
            foreach (var look in Worlds.WorldTable.All)
            {
                if (SceneObject.Find(look.MusicTemplate) is { } playing) EngineObject.Destroy(playing);
            }
            if (Templates.Has(template)) Templates.Instantiate(template);
        }
    }

    /// <summary>Six spawn points on the level's grid, by player id.</summary>
    private static MultiplayerSpawns BuildSpawns(string name, Transform? parent, IReadOnlyList<Vector3> points)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.transform.SetParent(parent, false);
        var spawns = o.AddComponent<MultiplayerSpawns>();
        var (_, rotation) = OnlineGrid.Origin(points);
        for (int id = 1; id <= 6; id++)
        {
            var spawn = new SceneObject("Spawn" + id);
            spawn.transform.SetParent(o.transform, false);
            spawn.transform.position = OnlineGrid.Slot(points, id);
            spawn.transform.rotation = rotation;
            spawns.spawnpoints.Add(spawn);
        }
        return spawns;
    }

    private static void BuildLocalKart(MultiplayerSpawns waiting)
    {
        var kart = BuildKart("Player", human: true, MySkin.VehicleFor(localPlayer: true), KartModels.Palette[0]);
        var spawn = waiting.spawnpoints[0].transform;
        kart.transform.position = spawn.position;
        kart.transform.rotation = spawn.rotation;
        AddNameLabel(kart);
    }

    /// <summary>A remote player's kart: human and online, a name label, dressed by its player's choice.</summary>
    private static SceneObject BuildPlayerOnline()
    {
        // A remote kart keeps a vehicle type of its own; its player's skin and colour come with its info.
        var kart = BuildKart(GameManager.PlayerOnlineTemplate, human: true, MySkin.VehicleFor(localPlayer: false), KartModels.Palette[0]);
        var car = kart.GetComponent<PlayerCar>()!;
        car.Online = true;
        AddNameLabel(kart);
        kart.AddComponent<Items.RemoteKartItems>();
        return kart;
    }

    private static void AddNameLabel(SceneObject kart)
    {
        var label = new SceneObject("NameLabel");
        label.transform.SetParent(kart.transform, false);
        label.transform.localPosition = new Vector3(0f, 3f, 0f);
        kart.GetComponent<PlayerCar>()!.nameLabel = label.AddComponent<MultiplayerNames>();
    }

    private static SceneObject BuildOnlineCamera(MultiplayerSpawns waiting)
    {
        var cameraObject = new SceneObject("Main Camera");
        PlaceLobbyCamera(cameraObject.transform, waiting);
        AddCamera(cameraObject);
        cameraObject.AddComponent<CameraCode>();
        return cameraObject;
    }

    private static void PlaceLobbyCamera(Transform camera, MultiplayerSpawns waiting)
    {
        var first = waiting.spawnpoints[0].transform;
        var last = waiting.spawnpoints[5].transform;
        var middle = (first.position + last.position) * 0.5f;
        var back = Vector3.Transform(Vec3.forward, first.rotation);
        var side = Vector3.Transform(Vec3.right, first.rotation);
        // The waiting room is seen from ahead and to the side, so every kart and its label shows.
        camera.position = middle + back * 20f + side * 9f + new Vector3(0f, 6f, 0f);
        camera.LookAt(middle + new Vector3(0f, 1.5f, 0f));
    }

    private static void BuildOnlineHud(GameManager gm)
    {
        var labels = UIFactory.CreateCanvas(MultiplayerNames.LabelCanvas, HudResolution, matchWidthOrHeight: 0.5f, sortOrder: 5);
        labels.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        var canvas = UIFactory.CreateCanvas("OnlineHud", HudResolution, matchWidthOrHeight: 0.5f, sortOrder: 20);
        BuildWaitingRoom(canvas, gm);
        BuildLiveStandings(canvas);
        BuildFinalStandings(canvas);
    }

    private static void BuildWaitingRoom(Canvas canvas, GameManager gm)
    {
        var panel = UIFactory.CreateImage(canvas, "WaitingRoom", PanelColor, size: new Vector2(560f, 330f));
        panel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(560f, 330f));
        var title = UIFactory.CreateText(panel, "Title", "WAITING ROOM", 34f, TextAlign.MiddleCenter, Accent, new Vector2(520f, 44f));
        title.bold = true;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(520f, 44f));
        var status = UIFactory.CreateText(panel, "Status", "Connecting...", 22f, TextAlign.UpperLeft, Color.white, new Vector2(330f, 200f));
        status.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -62f), new Vector2(330f, 200f));

        var countGroup = UIFactory.CreateRect(panel, "CountdownGroup", new Vector2(180f, 120f));
        countGroup.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -62f), new Vector2(180f, 120f));
        countGroup.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var caption = UIFactory.CreateText(countGroup, "Caption", "START IN", 20f, TextAlign.MiddleCenter, Color.white, new Vector2(180f, 30f));
        caption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(180f, 30f));
        var count = UIFactory.CreateText(countGroup, "Seconds", "60", 64f, TextAlign.MiddleCenter, Accent, new Vector2(180f, 84f));
        count.bold = true;
        count.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(180f, 84f));
        var countdown = count.gameObject.AddComponent<MultiplayerCountdown>();
        countdown.text = count;
        countdown.canvasGroup = countGroup.GetComponent<CanvasGroup>();

        var readyButton = UIFactory.CreateButton(panel, "ReadyButton", "READY (Enter)", gm.ready, new Vector2(220f, 64f));
        readyButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(220f, 64f));

        var room = panel.gameObject.AddComponent<WaitingRoomStatus>();
        room.status = status;
        room.readyButton = readyButton;
    }

    private static void BuildLiveStandings(Canvas canvas)
    {
        // Under the coin count on the left (the first race's key hints there are gone by the start), clear of the
        // attack and nitro buttons on the right and of the minimap below.
        var box = UIFactory.CreateRect(canvas, GameManager.LiveStandingsObject, new Vector2(300f, 240f));
        box.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -208f), new Vector2(300f, 240f));
        // Faded out (still counting) while the final standings show beside it.
        box.gameObject.AddComponent<CanvasGroup>();
        var positions = box.gameObject.AddComponent<MultiplayerPositions>();
        for (int i = 0; i < 6; i++)
        {
            var row = UIFactory.CreateImage(box, "Row" + i, positions.normalColor, size: new Vector2(264f, 34f));
            row.raycastTarget = false;
            row.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -i * 40f), new Vector2(264f, 34f));
            var text = UIFactory.CreateText(row, "Text", "", 20f, TextAlign.MiddleLeft, Color.white);
            text.rectTransform.Stretch(10f, 6f, 0f, 0f);
            text.raycastTarget = false;
            positions.boxes.Add(row);
            positions.textsBoxes.Add(text);
            row.gameObject.SetActive(false);
        }
        box.gameObject.SetActive(false);
    }

    private static void BuildFinalStandings(Canvas canvas)
    {
        var panel = UIFactory.CreateImage(canvas, GameManager.OnlineStandingsObject, PanelColor, size: new Vector2(640f, 520f));
        // A little below the middle, clear of the place panel's corner.
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(640f, 520f));
        panel.gameObject.AddComponent<OnlinePanel>();
        var title = UIFactory.CreateText(panel, "Title", "STANDINGS", 40f, TextAlign.MiddleCenter, Accent, new Vector2(600f, 56f));
        title.bold = true;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(600f, 56f));
        var rows = UIFactory.CreateRect(panel, "Rows", new Vector2(580f, 330f));
        rows.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(580f, 330f));
        for (int i = 0; i < 6; i++)
        {
            var row = UIFactory.CreateImage(rows, "Row" + i, new Color(1f, 1f, 1f, 0.08f), size: new Vector2(580f, 48f));
            row.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -i * 54f), new Vector2(580f, 48f));
            var name = UIFactory.CreateText(row, "Name", "", 26f, TextAlign.MiddleLeft, Color.white);
            name.rectTransform.Stretch(16f, 140f, 0f, 0f);
            var reward = UIFactory.CreateText(row, "RewardText", "", 26f, TextAlign.MiddleRight, Accent);
            reward.rectTransform.Stretch(440f, 50f, 0f, 0f);
            var coin = UIFactory.CreateText(row, "Coin", "coins", 18f, TextAlign.MiddleLeft, new Color(1f, 1f, 1f, 0.7f));
            coin.rectTransform.Stretch(536f, 0f, 0f, 0f);
            row.gameObject.AddComponent<MultiplayerStandings>();
        }
        var note = UIFactory.CreateText(panel, "Note", "", 22f, TextAlign.MiddleCenter, Color.white, new Vector2(600f, 34f));
        note.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(600f, 34f));
        panel.gameObject.AddComponent<StandingsNote>().note = note;
        var done = UIFactory.CreateButton(panel, "ContinueButton", "CONTINUE", GameManager.LeaveOnline, new Vector2(260f, 60f));
        done.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(260f, 60f));
        panel.gameObject.SetActive(false);
    }
}

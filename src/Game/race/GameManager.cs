using KartRace.Game.Progress;
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Race.Track;
using KartRace.Game.Audio;

namespace KartRace.Game.Race;

/// <summary>
/// The race controller, one per race scene: the level's set-up, the race's shared statics, the scene start
/// (controls, track points, start grid, goal, music), the per-frame bookkeeping and the HUD's operations.
/// </summary>
public sealed partial class GameManager : ByteUtils
{
    public enum EnvironmentType { World_1 = 0, World_2 = 1, World_3 = 2, World_4 = 3, World_5 = 4, World_6 = 5 }

    public enum levelMode { race = 0, timeAttack = 1, elimination = 2, timeTrial = 3, circuit = 4 }

    public enum gameMode { career = 0, timetrial = 1, singlerace = 2 }

    /// <summary>The log line written when the mirror is applied.</summary>
    public const string MirroredLogLine = "!!!!!------------- MIRRORED --------------!!!!!!!";

    // ---- set-up (authored with the level) ----

    /// <summary>Number of the level within its world (1 to 5).</summary>
    public int LevelNumber = 1;
    public EnvironmentType envType;
    /// <summary>Name of the checkpoint trigger template (a <see cref="TrackPoint"/> with a trigger volume).</summary>
    public string pointT = string.Empty;
    /// <summary>Track point of the start grid; 0 leaves the grid where it was authored.</summary>
    public int startPoint;
    /// <summary>Track point of the goal in race and time-trial levels; 0 means the last point.</summary>
    public int finishPoint;
    public levelMode LevelGameMode = levelMode.race;
    public int laps = 1;
    public bool multiplayer;
    /// <summary>Online: the server's level is switched on and its track built (the waiting room's is not raced).</summary>
    public bool onlineLevelReady;
    public bool reverse, mirrored;
    /// <summary>The road ends a little past the goal instead of closing into a loop (an image-built level).</summary>
    public bool openRoad;
    /// <summary>On an open road, its centre line on from the last track point to where it ends.</summary>
    public List<Vector3>? roadPastGoal;

    private List<Vector3>? _runOutLine, _runOutLineFrom;

    /// <summary>The line a finished kart rolls out along: the track points, then on an open road the stretch past the goal.</summary>
    public List<Vector3> RunOutLine(List<Vector3> points)
    {
        if (!openRoad || roadPastGoal is not { Count: > 0 }) return points;
        if (!ReferenceEquals(_runOutLineFrom, points))
        {
            // Made once a race, at the first finish.
            _runOutLine = new List<Vector3>(points.Count + roadPastGoal.Count);
            _runOutLine.AddRange(points);
            _runOutLine.AddRange(roadPastGoal);
            _runOutLineFrom = points;
        }
        return _runOutLine!;
    }
    /// <summary>The worst place that still counts as a win.</summary>
    public int minimunPosition = 3;
    public SceneObject? goal;
    public SceneObject? sun;
    public SceneObject? SplineMEsh;
    public SceneObject? WrongWayText;
    public SceneObject? InGameInterFace;
    /// <summary>Touch controls of the default scheme (throttle and steering by hand).</summary>
    public SceneObject? DefaultControlsPanel;
    /// <summary>Touch controls of the automatic-throttle scheme (steering and a brake); shown when the default one is not.</summary>
    public SceneObject? AutoControlsPanel;
    public SceneObject? AttackButton;
    /// <summary>The attack button's picture, set from <see cref="AttackSprites"/>.</summary>
    public Engine.UI.Image? AttackIcon;
    /// <summary>The attack button's icon by kind, indexed by the stored "AttackNo".</summary>
    public Engine.Rendering.Sprite?[] AttackSprites = Array.Empty<Engine.Rendering.Sprite?>();
    /// <summary>Track points resource name; 2 characters or fewer means "scene name + _Puntos".</summary>
    public string pointsFile = string.Empty;

    // ---- run time ----

    public int RewardLose;
    public int RewardWin;
    public SceneObject? FinishMenu;
    public SceneObject? BG;
    public SceneObject? ForPlayers;
    public bool editmode;
    /// <summary>The last vertical input given through <see cref="setvertical"/> was negative.</summary>
    public bool Brake;
    public int coinsCollected;
    public int finishpos = 1;
    public bool mirrorDone;
    public readonly float[] latestUpdate = new float[6];
    public int finalizedReceived;

    /// <summary>Why the race cannot start (content missing or a bad points file); null when it can.</summary>
    public string? StartRefusal { get; private set; }

    // ---- statics shared by the race components ----

    public static GameManager? gamemanager;
    public static PlayerCar[]? cars;
    public static float count = 5f;
    public static bool isStarted;
    public static bool finish;
    public static int playernum;
    public static int playerPosition;
    public static int playerPoint;
    public static int playerLap = 1;
    public static bool mute;
    public static bool DefaultControls;
    public static SceneObject? pointsParent;
    public static string? pointTS;
    public static gameMode Mode = gameMode.career;
    public static string level = string.Empty;
    public static int levelnum;
    public static int multiplayerLevel = -1;
    public static bool MatchFinished;
    public static bool ComingFromMultiplayer;
    public static float multiplayerCountdown = -1f;
    public static float onlineTime;
    public static int readyPlayers;
    public static float lastSync;
    /// <summary>The mixer carrying the engines' level "EngineVolumen", taken from the first kart.</summary>
    public static Engine.Audio.AudioMixer? mixerS;

    /// <summary>Set by the online name prompt while it shows, so Space types instead of starting.</summary>
    public static bool namePromptShowing;

    protected override void Awake()
    {
        gamemanager = this;
        playernum = 0;
        readyPlayers = 0;
        onlineTime = 0f;
        lastSync = 0f;
        if (multiplayer) isStarted = false;
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    // A race scene's load clears what a scene does not keep; see GameReset.Scene.
    private static void OnSceneLoaded(Scene scene) => GameReset.Scene();

    protected override void Start()
    {
        Time.timeScale = 1f;
        DefaultControls = PlayerKeys.ControlSetting.Get() == 0;
        gamemanager = this;
        Screen.sleepTimeout = -1;
        if (mirrored && envType > EnvironmentType.World_2)
        {
            // Only the first two worlds have mirrored scenery: mirrored points here would put the grid, the goal
            // and the checkpoints off the road.
            Refuse($"{envType} has no mirrored scenery, so its tracks are not raced mirrored");
            return;
        }
        if (envType > EnvironmentType.World_2 && SplineMEsh is null)
        {
            SplineMEsh = SceneObject.Find(RaceObjectNames.SplineMesh);
            if (SplineMEsh is null)
            {
                Refuse($"the scene object \"{RaceObjectNames.SplineMesh}\" is missing");
                return;
            }
        }
        UpdateControls();
        PlayerCar.horizontalS = 0f;
        PlayerCar.verticalS = 0f;

        FinishMenu = SceneObject.Find(RaceObjectNames.FinishScreen);
        BG = SceneObject.Find(RaceObjectNames.Backdrop);
        ForPlayers = SceneObject.Find(RaceObjectNames.Podium);
        if (FinishMenu is null || ForPlayers is null)
        {
            Refuse($"the scene objects \"{RaceObjectNames.FinishScreen}\" and \"{RaceObjectNames.Podium}\" are needed");
            return;
        }
        ForPlayers.SetActive(false);
        FinishMenu.SetActive(false);

        RewardLose = 50;
        RewardWin = LevelNumber * 50 + 100;
        InGameInterFace?.SetActive(true);
        GoingWrongWay(false);

        pointTS = pointT;
        cars = SceneObject.FindObjectsOfType<PlayerCar>();
        if (cars.Length == 0)
        {
            Refuse("the scene has no kart");
            return;
        }
        mixerS = cars[0].GetComponent<Engine.Audio.AudioSource>()?.outputAudioMixerGroup?.audioMixer ?? GameMixer.Shared;
        mixerS.SetFloat(GameMixer.EngineVolume, 0f);

        pointsParent = new SceneObject(RaceObjectNames.PointsParent);
        getlevelpoints(false, null);
        var points = PlayerCar.pointList;
        if (points is null)
        {
            Refuse(PointsProblem ?? "its track points could not be built");
            return;
        }
        if (TrackPointRules.Problem(LevelGameMode, points.Count, startPoint, finishPoint, PointsSource) is { } tooFew)
        {
            Refuse(tooFew);
            return;
        }

        if (startPoint > 0 && !PlaceStartGrid(points)) return;
        if (LevelGameMode is levelMode.race or levelMode.timeTrial && !PlaceGoal(points)) return;
        playerLap = 1;
        StartMusic();
        if (multiplayer) initMultiplayer();
    }

    private bool PlaceStartGrid(List<Vector3> points)
    {
        var grid = SceneObject.Find(RaceObjectNames.Grid);
        if (grid is null || startPoint + 2 >= points.Count)
        {
            Refuse($"the start grid \"{RaceObjectNames.Grid}\" or start point {startPoint} does not fit the track");
            return false;
        }
        FacePoint(grid.transform, points[startPoint], points[startPoint + 2]);
        return true;
    }

    private bool PlaceGoal(List<Vector3> points)
    {
        if (finishPoint == 0) finishPoint = points.Count - 1;
        if (goal is null || finishPoint < 1 || finishPoint >= points.Count)
        {
            Refuse($"the goal or finish point {finishPoint} does not fit the track");
            return false;
        }
        FacePoint(goal.transform, points[finishPoint], points[finishPoint - 1]);
        return true;
    }

    /// <summary>Stands an object on a point facing another, upright, never turning it to NaN.</summary>
    public static void FacePoint(Transform t, Vector3 at, Vector3 toward)
    {
        t.position = at;
        t.rotation = Quat.LookRotationHorizontal(toward - at, t.rotation);
    }

    private void StartMusic()
    {
        string name = RaceObjectNames.Music((int)envType + 1);
        if (Templates.Has(name)) Templates.Instantiate(name);
    }

    private void Refuse(string reason)
    {
        StartRefusal = $"The race cannot start: {reason}.";
        Log.Error(StartRefusal);
    }

    /// <summary>The local kart's place: online, once it has finished, its place in the finishing order.</summary>
    private int PlaceOf(PlayerCar car)
    {
        if (multiplayer && car.finished)
        {
            var order = MultiplayerStandings.standings;
            for (int i = 0; i < order.Count; i++)
            {
                if (order[i].Id == car.playerId) return i + 1;
            }
        }
        return car.GetCarPosition(cars!);
    }

    protected override void Update()
    {
        if (cars is not null)
        {
            for (int i = 0; i < cars.Length; i++)
            {
                var car = cars[i];
                if (car.IsAlive() && car.Human && !car.Online) playerPosition = PlaceOf(car);
            }
        }
        if (isStarted && StartRefusal is null) count -= Time.deltaTime;
        if (Input.GetKeyUp(Key.Space) && !multiplayer && !namePromptShowing) isStarted = true;
        if (!DefaultControls && !Brake) PlayerCar.verticalS = 1f;
        AttackButtonStep();
    }

    // ---- operations called by other race parts and by the HUD ----

    /// <summary>Shows the wrong-way warning when <paramref name="a"/> is set, switching it only on a change.</summary>
    public void GoingWrongWay(bool a)
    {
        if (WrongWayText is not null && WrongWayText.activeSelf != a) WrongWayText.SetActive(a);
    }

    /// <summary>Shows the panel of the control scheme in use.</summary>
    public void UpdateControls()
    {
        DefaultControlsPanel?.SetActive(DefaultControls);
        AutoControlsPanel?.SetActive(!DefaultControls);
    }

    /// <summary>Places the goal on point <paramref name="pt"/>, facing the point after it.</summary>
    public void setfinish(int pt)
    {
        var points = PlayerCar.pointList;
        if (goal is null || points is null || pt < 0 || pt + 1 >= points.Count) return;
        FacePoint(goal.transform, points[pt], points[pt + 1]);
    }

    /// <summary>Stands the goal on point <paramref name="pt"/> facing the way the karts drive through it.</summary>
    public void setfinishFacingAlong(int pt)
    {
        var points = PlayerCar.pointList;
        if (goal is null || points is null || points.Count < 2 || pt < 0 || pt >= points.Count) return;
        FacePoint(goal.transform, points[pt], points[(pt + 1) % points.Count]);
    }

    public void pause(SceneObject ps)
    {
        if (multiplayer)
        {
            // The others race on: online the pause menu is only a panel.
            ps.SetActive(!ps.activeSelf);
            return;
        }
        if (Time.timeScale > 0f)
        {
            Time.timeScale = 0f;
            ps.SetActive(true);
        }
        else
        {
            Time.timeScale = 1f;
            ps.SetActive(false);
        }
    }

    /// <summary>The level again, through the loader like every scene change, so the new race starts.</summary>
    public void restart()
    {
        Time.timeScale = 1f;
        var scene = SceneManager.GetActiveScene();
        level = scene.name;
        levelnum = scene.buildIndex;
        Frontend.Loading.Loading_Manager.instance.Load_Level(levelnum, 0f, true, false);
    }

    // The race menu's sound button will toggle it (front end); the karts' sources read mute.
    public void muteF() => mute = !mute;

    /// <summary>The attack button: the local player throws the attack in hand.</summary>
    public void Attack()
    {
        var thrower = Items.PlayerThrow.instance;
        if (thrower.IsAlive()) thrower!.Stone();
    }

    /// <summary>Shown with the held kind's icon while an attack is in hand, hidden otherwise.</summary>
    private void AttackButtonStep()
    {
        if (AttackButton is null) return;
        bool held = Items.ThrowObjects.attackCount >= 1;
        if (AttackButton.activeSelf != held) AttackButton.SetActive(held);
        if (!held || AttackIcon is null || AttackSprites.Length == 0) return;
        var sprite = AttackSprites[Math.Min(Items.ThrowObjects.HeldKind, AttackSprites.Length - 1)];
        if (AttackIcon.sprite != sprite) AttackIcon.sprite = sprite;
    }

    public void sethorizontal(float h) => PlayerCar.horizontalS = h;

    public void setvertical(float v)
    {
        PlayerCar.verticalS = v;
        Brake = v < 0f;
    }

    /// <summary>The gear slider: 0 reverse, 1 neutral, 2 drive, after rounding to the nearest position.</summary>
    public void setVerticalSlider(float val)
    {
        switch (Mathf.RoundToInt(val))
        {
            case 0: PlayerCar.verticalS = -1f; break;
            case 1: PlayerCar.verticalS = 0f; break;
            case 2: PlayerCar.verticalS = 1f; break;
        }
    }
}

using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Game.Race;

namespace KartRace.Game.net;

/// <summary>The online scene's level set: its children are the levels; the server's level number picks one.</summary>
public sealed class MultiplayerStartRace : Behaviour
{
    public static MultiplayerStartRace? instance;

    protected override void Awake() => instance = this;

    /// <summary>Switches on child <c>multiplayerLevel</c> mod the number of children.</summary>
    public static void StartRace()
    {
        var set = instance;
        if (!set.IsAlive() || set!.transform.childCount == 0)
        {
            Log.Error("The online scene has no levels to race on");
            return;
        }
        int count = set.transform.childCount;
        int index = ((GameManager.multiplayerLevel % count) + count) % count;
        set.transform.GetChild(index).gameObject.SetActive(true);
    }
}

/// <summary>An object that belongs to some online levels only.</summary>
public sealed class MultiplayerExclusiveObject : Behaviour
{
}

/// <summary>One playable online level: its track points, direction, laps, sky and fog, and its own objects.</summary>
public sealed class MultiplayerLevel : Behaviour
{
    public bool reverse, mirror;
    public bool fog = true;
    public Color fogColor = Color.white, backgroundColor = Color.white;
    public float fogStart = 180f, fogEnd = 650f;
    public int laps = 3;
    /// <summary>Name of the level's track points resource.</summary>
    public string levelPoints = string.Empty;
    public readonly List<MultiplayerExclusiveObject> exclusiveObjects = new();

    protected override void OnEnable()
    {
        var gm = GameManager.gamemanager;
        if (!gm.IsAlive()) return;
        gm!.mirrorDone = false;
        gm.mirrored = mirror;
        gm.reverse = reverse;
        gm.laps = laps;
        RenderSettings.fog = fog;
        if (fog)
        {
            RenderSettings.fogStartDistance = fogStart;
            RenderSettings.fogEndDistance = fogEnd;
            RenderSettings.fogColor = fogColor;
        }
        if (Camera.main is { } cam) cam.backgroundColor = backgroundColor;
        var others = SceneObject.FindObjectsOfType<MultiplayerExclusiveObject>();
        for (int i = 0; i < others.Length; i++)
        {
            if (!exclusiveObjects.Contains(others[i])) others[i].gameObject.SetActive(false);
        }
        for (int i = 0; i < exclusiveObjects.Count; i++) exclusiveObjects[i].gameObject.SetActive(true);
        // The waiting room's build may have fallen back to the test track: this level's points are real.
        gm.editmode = false;
        var text = TextResources.Load(levelPoints);
        if (text is null)
        {
            Log.Error($"Online level points \"{levelPoints}\" are missing");
            return;
        }
        // The rebuild reverses, then mirrors, the fresh list.
        gm.getlevelpoints(true, text);
        gm.setfinishFacingAlong(0);
        gm.onlineLevelReady = Kart.PlayerCar.pointList is not null;
    }
}

/// <summary>A spawn list: spawn point N is entry N - 1. The one switched on last is in use.</summary>
public sealed class MultiplayerSpawns : Behaviour
{
    public static MultiplayerSpawns? instance;
    public readonly List<SceneObject> spawnpoints = new();

    protected override void OnEnable() => instance = this;

    protected override void Start() => instance = this;
}

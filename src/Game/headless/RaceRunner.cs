using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Headless;

/// <summary>What a headless race is: the level, the seeds, the laps and who drives the player's kart.</summary>
public sealed record RaceSetup
{
    /// <summary>A level the game registers, by build index.</summary>
    public int Level { get; init; } = RaceStart.FirstLevel;

    /// <summary>A level of the caller's own, registered by its scene name and started as the loader would; overrides <see cref="Level"/>.</summary>
    public LevelContent? Content { get; init; }

    /// <summary>Seeds the computer karts' random tuning; null leaves it random.</summary>
    public int? TuningSeed { get; init; }

    /// <summary>Seeds the shared random numbers; null leaves them random.</summary>
    public int? SharedSeed { get; init; }

    /// <summary>The computer karts' difficulty; null keeps the chosen one.</summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>Laps the race is run over; null keeps the level's.</summary>
    public int? Laps { get; init; }

    /// <summary>Laps the recorder keeps times for; null: the race's laps.</summary>
    public int? WatchedLaps { get; init; }

    /// <summary>The player's kart on the auto-pilot (its keys); off, the caller holds the keys.</summary>
    public bool Pilot { get; init; } = true;

    /// <summary>Coins, pickups, boost pads and throws in the race; null keeps the launch default.</summary>
    public bool? Items { get; init; }

    /// <summary>Exceptions in game hooks fail the run (tests) instead of being logged and skipped.</summary>
    public bool RethrowExceptions { get; init; } = true;

    /// <summary>Runs after the game's scenes are registered, before the level loads: more content of the caller's.</summary>
    public Action? BeforeLoad { get; init; }

    /// <summary>The same race with both random sources seeded from one number.</summary>
    public RaceSetup Seeded(int seed) => this with { TuningSeed = seed, SharedSeed = seed };
}

/// <summary>
/// One race on the headless host, the same for the command line, the benchmarks and the scene tests: a fresh host
/// (once the game's reset is registered, the engine's reset resets the game too), the seeds, the level loaded and begun, the player's kart on the
/// auto-pilot, and a frame step that drives, steps and records.
/// </summary>
public sealed class RaceRunner : IDisposable
{
    public RaceRunner(RaceSetup setup)
    {
        Setup = setup;
        // The game's reset joins the engine's when the scenes are registered, as in every host; a caller that
        // wants even its first host to reset the game registers it before (the scene tests do).
        Host = new HeadlessHost(clearRegistrations: true, rethrowExceptions: setup.RethrowExceptions);
        // After the host: its engine reset puts the switch back to the launch default.
        if (setup.Items is bool items) TrackItems.Enabled = items;
        if (setup.SharedSeed is int shared) Rng.InitState(shared);
        if (setup.TuningSeed is int tuning) PlayerCar.TuningRandom = new Rng(tuning);
        _difficultyBefore = RaceDifficulty.Override;
        if (setup.Difficulty is { } difficulty) RaceDifficulty.Override = difficulty;
        GameScenes.RegisterAll();
        setup.BeforeLoad?.Invoke();
        Loaded = setup.Content is { } content ? LoadOwn(content) : RaceStart.LoadRace(setup.Level);
        if (!Loaded) return;
        Pilot = setup.Pilot ? new AutoPilot(Host.ScriptedInput) : null;
        if (setup.Laps is int laps && GameManager.gamemanager is { } gm) gm.laps = laps;
        // The first frame wakes the scene: the controller finds its karts and builds the track.
        Host.Step();
        Manager = GameManager.gamemanager;
        Cars = GameManager.cars ?? Array.Empty<PlayerCar>();
        if (Manager is not null && Cars.Length > 0) Recorder = new RaceProgressRecorder(Cars, setup.WatchedLaps ?? Manager.laps);
    }

    public RaceSetup Setup { get; }

    private readonly Difficulty? _difficultyBefore;

    public HeadlessHost Host { get; }

    /// <summary>The level's scene exists and loaded.</summary>
    public bool Loaded { get; }

    /// <summary>The race can be run: it loaded, has a controller and karts, and the controller did not refuse it.</summary>
    public bool Ready => Manager is not null && Recorder is not null && Manager.StartRefusal is null;

    public GameManager? Manager { get; }

    public PlayerCar[] Cars { get; } = Array.Empty<PlayerCar>();

    public AutoPilot? Pilot { get; }

    /// <summary>Watches every kart from the first frame on; null when the race has no karts.</summary>
    public RaceProgressRecorder? Recorder { get; }

    /// <summary>Whether the auto-pilot steers the player's kart; off, the caller holds the keys.</summary>
    public bool PilotOn { get; set; } = true;

    /// <summary>Runs before every frame, after the pilot: a caller's own controller.</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Game time at the end of the first frame that began with the player finished; negative until then.</summary>
    public float PlayerFinishedAt { get; private set; } = -1f;

    /// <summary>Seconds since "GO!", as the recorder counts them.</summary>
    public float RaceTime => Recorder?.RaceTime ?? 0f;

    /// <summary>One frame: the pilot presses its keys, the frame runs, the recorder looks.</summary>
    public void Frame()
    {
        bool playerDone = PlayerCar.player is { } player && player.finished;
        if (PilotOn && Pilot is not null)
        {
            // Once finished the kart belongs to the computer driver.
            if (playerDone) Pilot.Release();
            else Pilot.Drive();
        }
        BeforeFrame?.Invoke();
        Host.Step();
        Recorder?.Sample(Host.FrameTime);
        if (playerDone && PlayerFinishedAt < 0f) PlayerFinishedAt = Time.time;
    }

    /// <summary>Runs frames until the condition holds or the race time runs out (the countdown does not count).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = RaceTime + maxSeconds;
        int frames = 0;
        while (!condition())
        {
            if (RaceTime >= end || frames++ > maxSeconds * 60 + 600) return false;
            Frame();
        }
        return true;
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Lets the pilot go and holds keys instead (or none).</summary>
    public void TakeOver(params Engine.InputSystem.Key[] held)
    {
        PilotOn = false;
        Pilot?.Release();
        foreach (var key in held) Host.ScriptedInput.SetKey(key, true);
    }

    /// <summary>Every kart the level's rule can finish has: in a time trial only the player's.</summary>
    public bool EveryFinisherIn()
    {
        if (Manager is null || Cars.Length == 0) return false;
        var mode = Manager.LevelGameMode;
        if (mode is not (GameManager.levelMode.race or GameManager.levelMode.circuit or GameManager.levelMode.timeTrial)) return false;
        for (int i = 0; i < Cars.Length; i++)
        {
            var car = Cars[i];
            bool canFinish = mode != GameManager.levelMode.timeTrial || ReferenceEquals(car, PlayerCar.player);
            if (canFinish && !car.finished) return false;
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameReset.All();
        RaceDifficulty.Override = _difficultyBefore;
    }

    private static bool LoadOwn(LevelContent level)
    {
        SceneManager.Register(level.SceneName, _ => RaceScene.Build(level));
        if (!SceneManager.LoadScene(level.SceneName)) return false;
        RaceStart.BeginGame();
        return true;
    }
}

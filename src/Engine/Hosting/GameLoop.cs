using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Threading;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Hosting;

/// <summary>
/// The frame loop, the same for every host. One frame:
/// input poll, main-thread work -> fixed steps (0..5 of <see cref="Time.fixedDeltaTime"/> of scaled time, each:
/// FixedUpdate of all, physics step with its notices) -> Update of all -> routines and delayed calls ->
/// LateUpdate of all -> frame-end systems -> end-of-frame destroys -> a queued scene load. The host renders after.
/// </summary>
public static class GameLoop
{
    private static readonly List<IEngineSystem> Systems = new();
    private static double _accumulator;
    private static double _scaledTime;
    private static double _unscaledTime;
    private static double _fixedTime;

    internal static Destroyer Destroyer { get; } = new();

    /// <summary>True while a frame runs; scene loads asked for meanwhile wait for its end.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Fixed steps the last frame ran.</summary>
    public static int LastFixedSteps { get; private set; }

    private static bool _forgetStall;

    /// <summary>
    /// The next frame counts at most one fixed step of time, however long it really took: for work that stalls the
    /// loop on purpose behind a screen (a load), so the world does not leap or run its steps in a burst once it shows.
    /// </summary>
    public static void ForgetStall() => _forgetStall = true;

    /// <summary>Whether exceptions thrown by game hooks are rethrown (tests) or logged and skipped.</summary>
    public static bool RethrowExceptions
    {
        get => Lifecycle.RethrowExceptions;
        set => Lifecycle.RethrowExceptions = value;
    }

    public static void AddSystem(IEngineSystem system)
    {
        if (Systems.Contains(system)) return;
        Systems.Add(system);
        Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveSystem(IEngineSystem system) => Systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            if (Systems[i] is T t) return t;
        }
        return null;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void RunFrame(float realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant.");
        InFrame = true;
        try
        {
            RunFrameCore(MathF.Max(0f, realDeltaSeconds));
        }
        finally
        {
            Time.InFixedStep = false;
            InFrame = false;
        }
    }

    private static void RunFrameCore(float realDt)
    {
        if (_forgetStall)
        {
            _forgetStall = false;
            realDt = MathF.Min(realDt, Time.fixedDeltaTime);
        }
        Time.frameCount++;
        Time.unscaledDeltaTime = realDt;
        _unscaledTime += realDt;
        Time.unscaledTime = (float)_unscaledTime;
        Time.realtimeSinceStartup = (float)_unscaledTime;

        InputSystem.Input.BeginFrame();
        MainThread.Drain();
        for (int i = 0; i < Systems.Count; i++) Systems[i].OnFrameStart();

        float scaled = MathF.Min(realDt, Time.maximumDeltaTime) * Time.timeScale;
        Time.FrameDelta = scaled;
        _scaledTime += scaled;
        Time.FrameTime = (float)_scaledTime;

        RunFixedSteps(scaled);

        Lifecycle.RunPendingStarts();
        RunHook(Lifecycle.UpdateList, HookKind.Update);

        Routines.Step();
        DelayedCalls.Step();
        Destroyer.StepDelayed();

        RunHook(Lifecycle.LateList, HookKind.Late);
        for (int i = 0; i < Systems.Count; i++) Systems[i].OnFrameEnd();

        Destroyer.EndOfFrame();
        SceneManager.EndOfFrame();
    }

    private static void RunFixedSteps(float scaled)
    {
        double step = Time.fixedDeltaTime;
        _accumulator += scaled;
        int steps = 0;
        // A small tolerance keeps 0.02 s of float frame time from missing a step by rounding.
        while (_accumulator + 1e-6 >= step && steps < Time.maxFixedStepsPerFrame)
        {
            Lifecycle.RunPendingStarts();
            _fixedTime += step;
            Time.fixedTime = (float)_fixedTime;
            Time.InFixedStep = true;
            RunHook(Lifecycle.FixedList, HookKind.Fixed);
            for (int i = 0; i < Systems.Count; i++) Systems[i].OnFixedStep((float)step);
            Time.InFixedStep = false;
            _accumulator -= step;
            steps++;
        }
        // A long stall drops its backlog instead of fast-forwarding the world.
        if (_accumulator >= step) _accumulator %= step;
        if (_accumulator < 0) _accumulator = 0;
        LastFixedSteps = steps;
    }

    private enum HookKind { Update, Fixed, Late }

    private static void RunHook(BehaviourList list, HookKind kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Live) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Update: b.Update(); break;
                    case HookKind.Fixed: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception ex) when (!Lifecycle.RethrowExceptions)
            {
                Log.Error($"{ex.GetType().Name} in {b.GetType().Name}.{kind} on '{b.name}': {ex.Message}\n{ex.StackTrace}");
            }
        }
        list.Compact();
    }

    /// <summary>
    /// Forgets every object, routine, scene and clock value, as at process start (for tests and tools).
    /// With <paramref name="clearRegistrations"/> the scene builders, templates and text resources go too.
    /// </summary>
    public static void Reset(bool clearRegistrations = false)
    {
        if (InFrame) throw new InvalidOperationException("Cannot reset inside a frame.");
        for (int i = 0; i < Systems.Count; i++) Systems[i].OnReset();
        for (int i = 0; i < ObjectRegistry.Count; i++)
        {
            var go = ObjectRegistry.At(i);
            go.IsDestroyed = true;
            for (int c = 0; c < go.Components.Count; c++) go.Components[c].IsDestroyed = true;
        }
        ObjectRegistry.Clear();
        Lifecycle.Reset();
        Routines.Reset();
        DelayedCalls.Reset();
        Destroyer.Reset();
        MainThread.Reset();
        // Saves of the run before are its own: on disk before anything of the next one.
        Storage.SaveWriter.Flush();
        MainThread.BindToCurrentThread();
        SceneManager.Reset(clearRegistrations);
        if (clearRegistrations)
        {
            Resources.Templates.Clear();
            Resources.TextResources.Clear();
        }
        Time.Reset();
        InputSystem.Input.Reset();
        Rendering.Overlays.Reset();
        UI.Notices.PlayerNotices.Clear();
        _accumulator = 0;
        _scaledTime = 0;
        _unscaledTime = 0;
        _fixedTime = 0;
        LastFixedSteps = 0;
        _forgetStall = false;
    }
}

namespace KartRace.Engine.Timing;

/// <summary>Local date and time source; tests inject one to set the day.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>
/// The frame's clocks. <see cref="deltaTime"/> and <see cref="time"/> are scaled by <see cref="timeScale"/>;
/// inside a fixed step they read the fixed step's values.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Duration of one physics step in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the scaled clock will count (a stall does not fast-forward the world).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most fixed steps one frame runs.</summary>
    public static int maxFixedStepsPerFrame { get; set; } = 5;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    internal static float FrameDelta;
    internal static float FrameTime;
    internal static bool InFixedStep;

    public static float deltaTime => InFixedStep ? fixedDeltaTime : FrameDelta;

    public static float unscaledDeltaTime { get; internal set; }

    public static float time => InFixedStep ? fixedTime : FrameTime;

    public static float fixedTime { get; internal set; }

    public static float unscaledTime { get; internal set; }

    /// <summary>Real seconds since the run began (virtual seconds on the headless host).</summary>
    public static float realtimeSinceStartup { get; internal set; }

    public static int frameCount { get; internal set; }

    public static bool inFixedTimeStep => InFixedStep;

    public static IClock clock { get; set; } = new SystemClock();

    /// <summary>The local date and time from <see cref="clock"/>.</summary>
    public static DateTime Now => clock.Now;

    internal static void Reset()
    {
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        maxFixedStepsPerFrame = 5;
        FrameDelta = 0f;
        FrameTime = 0f;
        InFixedStep = false;
        unscaledDeltaTime = 0f;
        fixedTime = 0f;
        unscaledTime = 0f;
        realtimeSinceStartup = 0f;
        frameCount = 0;
        clock = new SystemClock();
    }
}

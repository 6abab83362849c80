using KartRace.Engine.InputSystem;
using KartRace.Engine.Platform;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Hosting;

/// <summary>
/// Runs the frame loop on a virtual clock with no window, as fast as the CPU goes: how tests drive scenes,
/// how bots play and how benchmarks measure. Creating one resets the engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, bool clearRegistrations = false, bool rethrowExceptions = true)
    {
        GameLoop.Reset(clearRegistrations);
        Application.isHeadless = true;
        Application.ResetForTests();
        FrameTime = frameTime;
        GameLoop.RethrowExceptions = rethrowExceptions;
        Input.Source = ScriptedInput;
    }

    /// <summary>Virtual seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Keys, mouse and gamepad set by the test or bot.</summary>
    public ScriptedInput ScriptedInput { get; } = new();

    public int FramesRun { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameLoop.RunFrame(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Time.realtimeSinceStartup + maxSeconds;
        while (!condition())
        {
            if (Time.realtimeSinceStartup >= end) return false;
            Step();
        }
        return true;
    }

    public void Dispose()
    {
        Application.NotifyQuitting();
        GameLoop.RethrowExceptions = false;
    }
}

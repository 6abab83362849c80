namespace KartRace.Engine.Hosting;

/// <summary>
/// An engine subsystem (physics, UI events, audio, animation) that the frame loop calls at fixed points.
/// Every hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a hook.</summary>
    int Order => 0;

    /// <summary>After input is polled and main-thread work is drained, before the fixed steps.</summary>
    void OnFrameStart() { }

    /// <summary>After every FixedUpdate of a fixed step: the physics step and its notices.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After LateUpdate, before end-of-frame destroys (audio, animation, render list).</summary>
    void OnFrameEnd() { }

    /// <summary>The engine was reset (tests): drop all state.</summary>
    void OnReset() { }
}

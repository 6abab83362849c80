using KartRace.Engine.Hosting;
using KartRace.Engine.Platform;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Storage;

/// <summary>
/// Nothing on the desktop saves for us: this saves the store a few real seconds after a write that no explicit
/// save followed, and when the program quits, so a crash never loses coins already collected.
/// </summary>
public sealed class PrefsAutoSave : IEngineSystem
{
    private float _dirtySince = -1f;

    /// <summary>Real seconds between the first unsaved write and the save.</summary>
    public float Delay { get; set; } = 3f;

    public int Order => 1000;

    /// <summary>Registers the auto-save with the frame loop and the quit notice.</summary>
    public static PrefsAutoSave Install(float delay = 3f)
    {
        var existing = GameLoop.GetSystem<PrefsAutoSave>();
        var system = existing ?? new PrefsAutoSave();
        system.Delay = delay;
        if (existing is null) GameLoop.AddSystem(system);
        Application.quitting -= SaveIfDirty;
        Application.quitting += SaveIfDirty;
        return system;
    }

    private static void SaveIfDirty()
    {
        if (Prefs.IsDirty) Prefs.Save();
    }

    public void OnFrameEnd()
    {
        if (!Prefs.IsDirty)
        {
            _dirtySince = -1f;
            return;
        }
        float now = Time.realtimeSinceStartup;
        if (_dirtySince < 0f) _dirtySince = now;
        else if (now - _dirtySince >= Delay)
        {
            Prefs.SaveInBackground();
            _dirtySince = -1f;
        }
    }

    public void OnReset() => _dirtySince = -1f;
}

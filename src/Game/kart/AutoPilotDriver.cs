using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;

namespace KartRace.Game.Kart;

/// <summary>
/// Keeps an <see cref="AutoPilot"/> at the wheel of the local kart in a windowed run (a demo, or watching a
/// race to its finish screen); the player's own pedals and steering take over while held.
/// </summary>
public sealed class AutoPilotDriver : Behaviour
{
    private AutoPilot? _pilot;
    private MergedInputSource? _devices;

    /// <summary>Adds the driver for the whole run, its keys merged with the current input source.</summary>
    public static void Install()
    {
        var keys = new ScriptedInput();
        var merged = Input.Source is null ? null : new MergedInputSource(Input.Source, keys);
        Input.Source = merged ?? (IInputSource)keys;
        var holder = new SceneObject("AutoPilot");
        DontDestroyOnLoad(holder);
        var driver = holder.AddComponent<AutoPilotDriver>();
        driver._pilot = new AutoPilot(keys);
        driver._devices = merged;
    }

    // Keys set here are read at the next frame's input poll, as a player's would be. The player's own pedals and
    // steering, read apart from the pilot's keys, take over from it while held.
    protected override void Update()
    {
        if (_pilot is null) return;
        _pilot.Drive(_devices is null ? default : DrivingInput.Held(_devices.Primary));
    }
}

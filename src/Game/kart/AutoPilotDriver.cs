using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;

namespace KartRace.Game.Kart;

/// <summary>
/// Keeps an <see cref="AutoPilot"/> at the wheel of the local kart in a windowed run (a demo, or watching a
/// race to its finish screen); the player's own keys still work beside it.
/// </summary>
public sealed class AutoPilotDriver : Behaviour
{
    private AutoPilot? _pilot;

    /// <summary>Adds the driver for the whole run, its keys merged with the current input source.</summary>
    public static void Install()
    {
        var keys = new ScriptedInput();
        Input.Source = Input.Source is null ? keys : new MergedInputSource(Input.Source, keys);
        var holder = new SceneObject("AutoPilot");
        DontDestroyOnLoad(holder);
        holder.AddComponent<AutoPilotDriver>()._pilot = new AutoPilot(keys);
    }

    // Keys set here are read at the next frame's input poll, as a player's would be.
    protected override void Update() => _pilot?.Drive();
}

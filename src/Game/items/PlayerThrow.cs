using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Game.Progress;

namespace KartRace.Game.Items;

/// <summary>The local player's thrower: the attack button, E, Ctrl or the left shoulder throw the attack in hand.</summary>
public sealed class PlayerThrow : KartAttacks
{
    public const GamepadButton PadButton = GamepadButton.LeftShoulder;

    /// <summary>The local player's thrower; null when there is none or its object is gone.</summary>
    public static PlayerThrow? instance;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void RaceStep()
    {
        if (Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.LeftControl) || Input.GetKeyDown(Key.RightControl) || Input.GetGamepadButtonDown(PadButton))
            Stone();
    }

    /// <summary>Throws the attack in hand, of the stored kind; nothing without one or outside the race.</summary>
    public SceneObject? Stone()
    {
        if (ThrowObjects.attackCount < 1 || !Racing) return null;
        int kind = ThrowObjects.HeldKind;
        var item = Throw(kind);
        ThrowObjects.attackCount = 0;
        // Online the others lay the same item where it landed here.
        if (item is not null) Car?.SendItem(kind, item.transform.position, item.transform.forward);
        return item;
    }
}

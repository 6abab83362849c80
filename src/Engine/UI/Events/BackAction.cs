using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Events;

/// <summary>
/// What the back key does on a screen (Escape, gamepad east or select) when the selected widget does not take it.
/// Of the live ones, the one enabled last acts, so a popup opened over a screen closes before the screen goes back;
/// it belongs to its object, so nothing outlives the scene that made it.
/// </summary>
public sealed class BackAction : Behaviour
{
    public UIEvent onBack { get; } = new();

    protected internal override void OnEnable() => EventSystem.Ensure().PushBack(this);

    protected internal override void OnDisable() => EventSystem.current?.RemoveBack(this);
}

using KartRace.Engine.UI;

namespace KartRace.Game.Frontend.RacingUI;

/// <summary>An event whose listeners receive the panel that opened or closed.</summary>
public sealed class UiPanelEvent
{
    private readonly UIEvent<UiPanel> _event = new();

    public int listenerCount => _event.listenerCount;

    public void AddListener(Action<UiPanel> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<UiPanel> listener) => _event.RemoveListener(listener);

    public void Invoke(UiPanel panel) => _event.Invoke(panel);
}

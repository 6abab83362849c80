using KartRace.Engine.Objects;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Frontend.RacingUI;

/// <summary>A button that opens and closes lists of panels: a click first opens, then closes.</summary>
public sealed class UIButtonEvent : Behaviour
{
    public List<UiPanel> panelsToOpen = new();
    public List<UiPanel> panelsToClose = new();

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        if (panelsToOpen.Count > 0) button.onClick.AddListener(() => PanelManager.Inst?.OpenPanels(panelsToOpen, false));
        if (panelsToClose.Count > 0) button.onClick.AddListener(() => PanelManager.Inst?.ClosePanels(panelsToClose));
    }
}

using KartRace.Engine.Objects;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Frontend;

/// <summary>Shows its object only in one game mode: checked whenever the panel it sits in opens, so a menu shows the entries of the mode chosen.</summary>
public sealed class ShowInGameMode : Behaviour
{
    public Store.GameMode gameMode;

    private UiPanel? _panel;

    protected override void Start()
    {
        _panel = GetComponentInParent<UiPanel>();
        _panel?.OnOpenEvent.AddListener(OnPanelOpened);
        check();
    }

    protected override void OnDestroy() => _panel?.OnOpenEvent.RemoveListener(OnPanelOpened);

    private void OnPanelOpened(UiPanel panel) => check();

    public void check() => gameObject.SetActive(gameMode == Store.gameMode);
}

using System.Collections;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Frontend;

/// <summary>Opens the scene's first panel shortly after the scene starts; it is the root the back key returns to.</summary>
public sealed class StartGameMode : Behaviour
{
    public UiPanel? panelToOpen;

    /// <summary>Seconds of real time after the start.</summary>
    public float delay = 1f;

    protected override void Start() => StartCoroutine(OpenLater());

    private IEnumerator OpenLater()
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        OpenPanel();
    }

    /// <summary>Opens the panel without a history entry: there is nothing before the first screen to go back to.</summary>
    public void OpenPanel()
    {
        if (!panelToOpen.IsAlive()) return;
        var manager = PanelManager.Inst;
        if (manager is null) panelToOpen!.Open(false);
        else manager.OpenPanel(panelToOpen, false, fromHistory: true);
    }
}

using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Frontend.RaceMenus;

/// <summary>The pause screen's buttons: each forwards to the race's <see cref="UI_Manager"/>.</summary>
public sealed class MenuPause : Behaviour
{
    public UI_Manager? UM;

    protected override void Awake() => UM ??= UI_Manager.instance;

    public void On_Resume()
    {
        // The race goes on even if the manager has gone: never leave the game frozen.
        Time.timeScale = 1f;
        if (UM.IsAlive()) UM!.On_Resume();
        else gameObject.SetActive(false);
    }

    public void On_Store() => UM?.On_Store();

    public void On_Controls() => UM?.ShowControls();

    public void On_Restart() => UM?.On_Restart();

    public void On_Main_Menu() => UM?.On_Main_Menu();
}

using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Frontend.RaceMenus;

/// <summary>
/// The race's second menu set: resume, restart, main menu and next through the race's menu actions, and the
/// sun held low enough to look good behind the menus.
/// </summary>
public sealed class IngameMenus : Behaviour
{
    /// <summary>The highest the sun may stand, in degrees of elevation.</summary>
    public const float SunMaxElevation = 28f;

    public UiPanel? loadingPanel;
    public Text? rewardFinishText;

    protected override void OnEnable() => ClampSun();

    /// <summary>Caps the first directional light's elevation; angles are read in (-180, 180] so a sun below the horizon stays there.</summary>
    public static void ClampSun()
    {
        var lights = RenderWorld.Lights;
        if (lights.Count == 0) return;
        var sun = lights[0];
        var angles = sun.transform.localEulerAngles;
        float x = SignedAngle(angles.X);
        if (x > SunMaxElevation) sun.transform.localEulerAngles = new System.Numerics.Vector3(SunMaxElevation, angles.Y, angles.Z);
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float SignedAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    public void OnResume() => UI_Manager.instance?.On_Resume();

    public void OnRestart() => UI_Manager.instance?.On_Restart();

    public void OnMainMenu()
    {
        Time.timeScale = 1f;
        Loading_Manager.instance.Load_Level(SceneRoles.FrontEnd, 0f, false, false);
    }

    public void OnNext()
    {
        Time.timeScale = 1f;
        if (loadingPanel.IsAlive()) PanelManager.Current?.JustOpenPanel(loadingPanel!);
        UI_Manager.instance?.On_Next();
    }

    public void OnNextMultiplayer() => Loading_Manager.instance.Load_Level(SceneRoles.FrontEnd, 0f, true, false);
}

/*
 * Wipes the stored preferences once the player confirms, then reloads the active scene.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game.Frontend.Loading;

namespace KartRace.Game.Frontend.Settings;

/// <summary>Erases every saved key, after the player confirms, then starts the scene again with the defaults.</summary>
public sealed class EraseData : Behaviour
{
    public const string Question = "Erase all saved data? Your coins, levels, purchases and settings will be lost.";
    public const string EraseButton = "Erase", KeepButton = "Cancel";

    public void erasedata() => MessageBox.Show(Question, EraseButton, KeepButton, answer =>
    {
        if (answer == 1) EraseNow();
    });

    public static void EraseNow()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        // Must follow the wipe: it re-reads the stored settings, so volumes and quality already in
        // effect change as well.
        GameSettings.ApplyStored();
        int scene = SceneManager.GetActiveScene().buildIndex;
        // A negative build index cannot be loaded, so the front end is loaded instead.
        Loading_Manager.instance.Load_Level(scene >= 0 ? scene : SceneRoles.FrontEnd, 0f, SceneRoles.IsRace(scene), false);
    }
}

using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.UI.Events;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Frontend;

/// <summary>
/// The back key of the front end (Escape, gamepad east or select): goes back through the panel history, and on
/// the root screen asks whether to quit.
/// </summary>
public sealed class androidBackButton : Behaviour
{
    public const string QuitQuestion = "Are you sure to quit the game?";
    public const string QuitButton = "Exit Game", CancelButton = "Cancel";

    protected override void Awake()
    {
        var back = GetComponent<BackAction>() ?? gameObject.AddComponent<BackAction>();
        back.onBack.AddListener(GoBack);
    }

    public void GoBack()
    {
        Log.Info("goBack");
        var manager = PanelManager.Current;
        if (manager is not null && manager.Back()) return;
        AskQuit();
    }

    public static void AskQuit() => MessageBox.Show(QuitQuestion, QuitButton, CancelButton, answer =>
    {
        if (answer != 1) return;
        Log.Info("QUITING APP");
        Application.Quit();
    });
}

using System.Diagnostics;
using System.Globalization;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace;

/// <summary>
/// Writes once how long the launch took until the front end's main panel was on screen, fully shown and taking
/// input ("Front end ready: 0.84 s after launch"); the front-end bench reads the line.
/// </summary>
internal sealed class FrontEndReadyProbe
{
    public const string LinePrefix = "Front end ready: ";

    private bool _done;

    public void OnFrame(FrameSample frame)
    {
        if (_done) return;
        var manager = PanelManager.Current;
        if (manager is null) return;
        var main = manager.GetByNameQuiet(FrontEndPanels.Main);
        if (main is null || !main.isOpen || main.canvasGroup is not { alpha: >= 1f, interactable: true } || main.isAnyAnimatorPlaying) return;
        _done = true;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(LinePrefix + seconds.ToString("F2", CultureInfo.InvariantCulture) + " s after launch");
    }
}

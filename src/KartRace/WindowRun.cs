using KartRace.Desktop.Diagnostics;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Scenes;
using KartRace.Game.Content;
using KartRace.Game.Kart;

namespace KartRace;

/// <summary>The default path: the desktop window, starting in the scene asked for or the demo.</summary>
internal static class WindowRun
{
    public static int Run(LaunchOptions options)
    {
        // First, before any window code: without a display the window library takes the process down.
        if (!DisplayProbe.CanOpenDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 2;
        }
        SaveFolder.Use(options);
        if (options.Host is not null) Game.net.OnlineSettings.Host = options.Host;
        if (options.Port is int port) Game.net.OnlineSettings.Port = port;
        if (options.Laps is int laps && laps > 0) RaceBots.OnlineTracks.LapsOverride = laps;
        if (options.Name is { } name && Game.net.PlayerNames.Refusal(name) is null) Game.Progress.PlayerKeys.userName.Set(name.Trim());
        DemoScene.Register();
        GalleryScene.Register();
        ProbeScene.Register();
        GameScenes.RegisterAll();
        if (options.Level is int level && !SceneManager.HasScene(level))
        {
            Console.Error.WriteLine($"Level {level} has no scene yet.");
            return 1;
        }
        // With nothing asked for, the player lands in the first race (the front-end scene comes later).
        int? startLevel = options.Online ? RaceScene.OnlineBuildIndex
            : options.Level ?? (options.Scene is null ? RaceStart.FirstLevel : null);
        string sceneName = options.Scene ?? DemoScene.Name;
        if (startLevel is null && !SceneManager.HasScene(sceneName))
        {
            Console.Error.WriteLine($"Unknown scene '{sceneName}'.");
            return 1;
        }
        var desktop = new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Uncapped = options.FpsUncapped,
        };
        var result = DesktopHost.Run(desktop, () =>
        {
            if (options.AutoPilot) AutoPilotDriver.Install();
            if (startLevel is int index) RaceStart.LoadRace(index);
            else SceneManager.LoadScene(sceneName);
        });
        if (options.Frames is not null || options.Screenshot is not null)
        {
            Log.Info($"Window run done: {result.Frames} frames");
        }
        return result.ExitCode;
    }
}

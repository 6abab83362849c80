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
        string? temporary = SaveFolder.Use(options);
        try
        {
            return Open(options);
        }
        finally
        {
            SaveFolder.DeleteTemporary(temporary);
        }
    }

    private static int Open(LaunchOptions options)
    {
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
        int? startLevel = options.Level ?? (options.Scene is null ? RaceStart.FirstLevel : null);
        string sceneName = options.Scene ?? DemoScene.Name;
        if (startLevel is null && !SceneManager.HasScene(sceneName))
        {
            Console.Error.WriteLine($"Unknown scene '{sceneName}'.");
            return 1;
        }
        // --bench races the first level (or the one asked for) on the autopilot and times it.
        var bench = options.Bench && startLevel is not null ? new WindowBench() : null;
        var desktop = new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Uncapped = options.FpsUncapped || bench is not null,
            FramePresented = bench is null ? null : bench.OnFrame,
        };
        var result = DesktopHost.Run(desktop, () =>
        {
            if (options.AutoPilot || bench is not null) AutoPilotDriver.Install();
            if (startLevel is int index) RaceStart.LoadRace(index);
            else SceneManager.LoadScene(sceneName);
        });
        if (bench is not null)
        {
            bench.Print(Console.Out);
            if (!bench.Complete && result.ExitCode == 0) return 1;
        }
        if (options.Frames is not null || options.Screenshot is not null)
        {
            Log.Info($"Window run done: {result.Frames} frames");
        }
        return result.ExitCode;
    }
}

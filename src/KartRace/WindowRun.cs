using KartRace.Desktop.Diagnostics;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Scenes;
using KartRace.Game.Content;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.Settings;
using KartRace.Game.Kart;

namespace KartRace;

/// <summary>The default path: the desktop window, starting at the front end, in a race (--level) or in a named scene.</summary>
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

    /// <summary>Where the published version is read for the start-up's check (an http or https address).</summary>
    public const string VersionAddressVariable = "KARTRACE_VERSION_URL";

    /// <summary>--laps in a window: every race loaded is run over that many laps (a short demo).</summary>
    private static void SetLaps(int laps)
    {
        if (KartRace.Game.Race.GameManager.gamemanager is { } gm && !gm.IsDestroyed) gm.laps = laps;
    }

    private static void SeedRandomDraws(int seed)
    {
        KartRace.Engine.Maths.Rng.InitState(seed);
        KartRace.Game.Kart.PlayerCar.TuningRandom = new KartRace.Engine.Maths.Rng(seed);
        // The looks too, so a seeded window run shows the same field.
        KartRace.Game.Progress.MySkin.ResetLooks(seed);
    }

    private static int Open(LaunchOptions options)
    {
        if (options.Host is not null) Game.net.OnlineSettings.Host = options.Host;
        if (options.Port is int port) Game.net.OnlineSettings.Port = port;
        if (options.Laps is int laps && laps > 0) RaceBots.OnlineTracks.LapsOverride = laps;
        if (options.Name is { } name && Game.net.PlayerNames.Refusal(name) is null) Game.Progress.PlayerKeys.userName.Set(name.Trim());
        // The version check's address is a setting of the build; none by default, so the check is skipped.
        changeScene.VersionAddress = Environment.GetEnvironmentVariable(VersionAddressVariable);
        // A scripted run opens at the size it was written for, whatever a player's last window was.
        var placement = options.Frames is null && options.Screenshot is null && !options.Bench
            ? WindowPlacement.Stored() : WindowPlacement.Default;
        DemoScene.Register();
        GalleryScene.Register();
        ProbeScene.Register();
        GameScenes.RegisterAll();
        if (options.Level is int level && !SceneManager.HasScene(level))
        {
            Console.Error.WriteLine($"Level {level} has no scene yet.");
            return 1;
        }
        string? sceneName = options.Scene;
        if (sceneName is not null && !SceneManager.HasScene(sceneName))
        {
            Console.Error.WriteLine($"Unknown scene '{sceneName}'.");
            return 1;
        }
        // --bench races the first level (or the one asked for) on the autopilot and times it.
        var bench = options.Bench && sceneName is null ? new WindowBench() : null;
        int? raceLevel = options.Online ? RaceScene.OnlineBuildIndex : options.Level ?? (bench is not null ? RaceStart.FirstLevel : null);
        var desktop = new DesktopOptions
        {
            Width = placement.Width,
            Height = placement.Height,
            X = placement.X,
            Y = placement.Y,
            FullScreen = placement.FullScreen,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Uncapped = options.FpsUncapped || bench is not null,
            FramePresented = bench is null ? new FrontEndReadyProbe().OnFrame : bench.OnFrame,
        };
        var result = DesktopHost.Run(desktop, () =>
        {
            // Here, after the window's engine reset, which puts levels, quality and scale back to their defaults.
            GameSettings.ApplyStored();
            // After the reset too, which puts the random sources back to unseeded.
            if (options.Seed is int seed) SeedRandomDraws(seed);
            if (options.AutoPilot || bench is not null) AutoPilotDriver.Install();
            if (options.Laps is int laps && laps > 0) SceneManager.sceneLoaded += _ => SetLaps(laps);
            // A scripted run (frames, screenshots, benchmarks) is not a player's session: its window is not remembered.
            if (options.Frames is null && options.Screenshot is null && bench is null) WindowPlacement.RememberAtQuit();
            if (raceLevel is int index)
            {
                // A race asked for on the command line starts the way every race does: through the loader.
                bench?.LoaderAsked();
                LoaderBuilder.Ensure().Load_Level(index, 0f, ShowBlack: true, hideAds: false);
            }
            else if (sceneName is not null) SceneManager.LoadScene(sceneName);
            else SceneManager.LoadScene(SceneRoles.FrontEnd);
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

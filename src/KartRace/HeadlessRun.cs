/*
 * Picks which windowless run the options ask for and returns its exit code: the race benchmark, an
 * online match or a single race each take over completely, and otherwise a named scene is stepped
 * for a fixed number of frames.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Headless;
using KartRace.Desktop.Diagnostics;

namespace KartRace;

/// <summary>The --headless path: a scene on the virtual clock, no window, no GL.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options)
    {
        // Order decides when options overlap: --bench with --level wins over --online, and
        // --online wins over --level alone. --bench without --level falls through, and an online
        // run still reads it.
        if (options.Bench && options.Level is int benchLevel) return RaceBenchmark.Run(benchLevel, options.Laps ?? 3, options.SaveDir);
        if (options.Online) return HeadlessOnline.Run(options);
        if (options.Level is int race) return HeadlessRace.Run(options, race);
        using var host = new HeadlessHost(rethrowExceptions: false);
        // LoadScene looks the name up among registered scenes, so all three registrations come
        // first.
        DemoScene.Register();
        GalleryScene.Register();
        GameScenes.RegisterAll();
        string sceneName = options.Scene ?? DemoScene.Name;
        if (!SceneManager.LoadScene(sceneName)) return 1;
        int frames = options.Frames ?? 600;
        host.Step(frames);
        Log.Info($"Headless run done: {frames} frames, {Time.time:F2} s of game time");
        return 0;
    }
}

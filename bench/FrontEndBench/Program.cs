using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game;
using KartRace.Game.Content;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RaceMenus;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Services;

// The front end's figures: launch to an interactive main panel (the game in a window, as its own process: needs a
// display, e.g. xvfb-run), then on the headless host the front end to the first race frame through the loader, and
// the bytes allocated per frame on the idle front end and in the paused race's menu. With --levels 2,4,9 also each
// level's load: the loader's request from the front end to that race's first frame (headless: the scene build, not
// the window's first upload to the GPU).
var inv = CultureInfo.InvariantCulture;
int[] levels = args.Length == 2 && args[0] == "--levels"
    ? args[1].Split(',').Select(a => int.Parse(a, inv)).ToArray()
    : Array.Empty<int>();
Log.Quiet = true;
string saveDir = Directory.CreateTempSubdirectory("kartrace-frontend-bench-").FullName;
try
{
    Launch(saveDir, inv);
    Prefs.UseFolder(Path.Combine(saveDir, "headless"));
    GameReset.Register();
    // One pass to bring the code to a warm tier, then the measured one.
    Headless(report: false, inv);
    Headless(report: true, inv);
    if (levels.Length > 0) LevelLoads(levels, inv);
    return 0;
}
finally
{
    try { Directory.Delete(saveDir, true); } catch (IOException) { }
}

static void Launch(string saveDir, CultureInfo inv)
{
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        Console.Error.WriteLine("No DISPLAY: the launch figure needs a window (run under xvfb-run); skipped");
        return;
    }
    string dll = typeof(Marker).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "KartRaceDll").Value!;
    var samples = new List<double>();
    for (int run = 0; run < 5; run++)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.GetFullPath(dll));
        foreach (var a in new[] { "--frames", "90", "--save-dir", Path.Combine(saveDir, "launch" + run) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(60_000);
        _ = err.Result;
        foreach (var line in output.Split('\n'))
        {
            int at = line.IndexOf("Front end ready: ", StringComparison.Ordinal);
            if (at < 0) continue;
            var number = line[(at + "Front end ready: ".Length)..].Split(' ')[0];
            if (double.TryParse(number, NumberStyles.Float, inv, out double s)) samples.Add(s);
        }
    }
    if (samples.Count == 0)
    {
        Console.Error.WriteLine("The game never reported its front end ready");
        return;
    }
    samples.Sort();
    Console.WriteLine(string.Format(inv, "launch_to_interactive_front_end_median: {0:F2} s", samples[samples.Count / 2]));
    Console.WriteLine(string.Format(inv, "launch_to_interactive_front_end_worst: {0:F2} s", samples[^1]));
}

static void Headless(bool report, CultureInfo inv)
{
    using var host = new HeadlessHost(rethrowExceptions: false);
    GameScenes.RegisterAll();
    SceneManager.LoadScene(0);
    host.RunSeconds(1f);
    var main = PanelManager.Inst!.GetByName(FrontEndPanels.Main)!;
    if (!main.isOpen) throw new InvalidOperationException("the main panel did not open");

    // The idle front end, with the selection moving now and then as a player browsing would.
    const int frames = 1200;
    host.Step(120);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        bool press = i % 60 == 0;
        host.ScriptedInput.SetKey(i % 120 == 0 ? Key.Down : Key.Up, press);
        host.Step();
    }
    long frontEnd = GC.GetAllocatedBytesForCurrentThread() - before;

    // A bonus break over the front end: its showcase is built in its first frame, then it runs.
    PlayerKeys.BreakConsent.Set(UmpManagerz.Allowed);
    var buildWatch = Stopwatch.StartNew();
    admanager.instance.ShowRewardedVideAdGeneric(() => { });
    host.Step(2);
    double showcaseBuild = buildWatch.Elapsed.TotalSeconds;
    if (!BonusBreak.IsShowing) throw new InvalidOperationException("the bonus break did not start");
    host.Step(60);
    const int breakFrames = 480;
    before = GC.GetAllocatedBytesForCurrentThread();
    host.Step(breakFrames);
    long inBreak = GC.GetAllocatedBytesForCurrentThread() - before;
    BonusBreak.current!.Skip();
    host.Step(2);

    // Front end to the race's first frame, through the loader.
    var loader = Loading_Manager.instance;
    var watch = Stopwatch.StartNew();
    int loadFrames = 0;
    loader.Load_Level(1, 0f, true, false);
    while (SceneManager.GetActiveScene().buildIndex != 1 || loader.isLoading)
    {
        host.Step();
        loadFrames++;
    }
    host.Step();
    loadFrames++;
    double toRace = watch.Elapsed.TotalSeconds;

    // The paused race: the menu open over a frozen race.
    host.RunSeconds(2f);
    UI_Manager.instance!.On_Pause();
    host.RunSeconds(1f);
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        host.ScriptedInput.SetKey(i % 120 == 0 ? Key.Down : Key.Up, i % 60 == 0);
        host.Step();
    }
    long paused = GC.GetAllocatedBytesForCurrentThread() - before;
    if (!report) return;
    Console.WriteLine(string.Format(inv, "front_end_to_first_race_frame: {0:F2} s", toRace));
    Console.WriteLine($"front_end_to_first_race_frame_frames: {loadFrames} frames");
    Console.WriteLine(string.Format(inv, "front_end_allocated_per_frame: {0:F1} bytes", frontEnd / (double)frames));
    Console.WriteLine(string.Format(inv, "pause_menu_allocated_per_frame: {0:F1} bytes", paused / (double)frames));
    Console.WriteLine(string.Format(inv, "bonus_break_showcase_build: {0:F2} s", showcaseBuild));
    Console.WriteLine(string.Format(inv, "bonus_break_allocated_per_frame: {0:F1} bytes", inBreak / (double)breakFrames));
}

static void LevelLoads(int[] levels, CultureInfo inv)
{
    using var host = new HeadlessHost(rethrowExceptions: false);
    GameScenes.RegisterAll();
    foreach (int level in levels)
    {
        // The first load of a level brings its code to a warm tier; the second is measured.
        for (int pass = 0; pass < 2; pass++)
        {
            SceneManager.LoadScene(0);
            host.RunSeconds(1f);
            var loader = Loading_Manager.instance;
            var watch = Stopwatch.StartNew();
            loader.Load_Level(level, 0f, true, false);
            while (SceneManager.GetActiveScene().buildIndex != level || loader.isLoading) host.Step();
            host.Step();
            if (pass == 1) Console.WriteLine(string.Format(inv, "level_{0}_loader_to_first_race_frame: {1:F2} s", level, watch.Elapsed.TotalSeconds));
        }
    }
}

internal sealed class Marker;

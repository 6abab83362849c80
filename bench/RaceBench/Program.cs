using System.Diagnostics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;

// The level-1 race headless: six karts driving (the player's through its keys), simulated race seconds per
// wall second and bytes allocated per frame once warm.
//   dotnet run -c Release --project bench/RaceBench [-- --seconds 120]
float seconds = 120f;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--seconds") seconds = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}

Log.Quiet = true;
string saveDir = Path.Combine(Path.GetTempPath(), "kartrace-racebench-" + Environment.ProcessId);
Prefs.UseFolder(saveDir);
try
{
    // The first race warms the JIT: its tiers promote hot code on a wall-clock delay in the background, so the warm-up
    // is timed in wall seconds, not race seconds (a race runs far faster than real time). The second race is reported.
    Run(seconds, report: false, warmWallSeconds: 6.0);
    Run(seconds, report: true);
}
finally
{
    try { Directory.Delete(saveDir, true); } catch (IOException) { }
}
return 0;

static void Run(float seconds, bool report, double warmWallSeconds = 0)
{
    using var host = new HeadlessHost(rethrowExceptions: false);
    PlayerCar.TuningRandom = new Rng(42);
    GameScenes.RegisterAll();
    if (!RaceStart.LoadRace(1)) throw new InvalidOperationException("level 1 did not load");
    var pilot = new AutoPilot(host.ScriptedInput);
    // Past the countdown and the first seconds of driving: starts, JIT, list growth.
    var warm = Stopwatch.StartNew();
    for (int i = 0; i < 360 || warm.Elapsed.TotalSeconds < warmWallSeconds; i++)
    {
        pilot.Drive();
        host.Step();
    }
    if (!report) return;

    // Measured in windows; the best one is reported too, as the figure least disturbed by other work on the machine.
    const int windows = 4;
    int frames = (int)(seconds / host.FrameTime) / windows * windows;
    long before = GC.GetTotalAllocatedBytes(precise: true);
    int gcBefore = GC.CollectionCount(0);
    var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var sw = Stopwatch.StartNew();
    double bestWindow = double.MaxValue;
    for (int w = 0; w < windows; w++)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames / windows; i++)
        {
            pilot.Drive();
            host.Step();
        }
        bestWindow = Math.Min(bestWindow, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }
    sw.Stop();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
    long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

    var cars = GameManager.cars ?? Array.Empty<PlayerCar>();
    float simulated = frames * host.FrameTime;
    Console.WriteLine($"race_karts: {cars.Length} karts");
    Console.WriteLine($"race_simulated_seconds_per_wall_second: {simulated / sw.Elapsed.TotalSeconds:F0} x");
    Console.WriteLine($"race_simulated_seconds_per_wall_second_best_window: {simulated / windows / bestWindow:F0} x");
    // On a busy machine the wall clock also counts time spent waiting for a core; CPU time does not.
    Console.WriteLine($"race_simulated_seconds_per_cpu_second: {simulated / cpu.TotalSeconds:F0} x");
    Console.WriteLine($"race_frame_time: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us");
    Console.WriteLine($"race_allocated_per_frame: {allocated / (double)frames:F1} bytes");
    Console.WriteLine($"race_gen0_collections: {GC.CollectionCount(0) - gcBefore} collections");
    float top = 0f;
    int moving = 0;
    for (int i = 0; i < cars.Length; i++)
    {
        top = MathF.Max(top, cars[i].mySpeed);
        if (cars[i].mySpeed > 5f) moving++;
    }
    Console.WriteLine($"race_karts_moving_at_end: {moving} karts");
    Console.WriteLine($"race_player_lap_at_end: {GameManager.playerLap} lap");
}

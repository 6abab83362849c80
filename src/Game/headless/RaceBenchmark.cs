using System.Diagnostics;
using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Physics;
using KartRace.Engine.Storage;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Headless;

/// <summary>
/// The race benchmark, the same whether bench/RaceBench or --headless --level N --laps L --bench runs it: the
/// whole race on the virtual clock, the player's kart on the auto-pilot, every kart racing L laps. Prints race
/// seconds per wall and per CPU second, frame time and bytes allocated per frame once warm, as "name: value unit"
/// lines, then each kart's race time.
/// </summary>
public static class RaceBenchmark
{
    /// <summary>Seconds after "GO!" left out of the allocation count: first contacts, list growth, JIT tiers.</summary>
    private const float AllocationWarmUp = 20f;

    /// <summary>A race that takes longer than this per lap has gone wrong; the bench stops there.</summary>
    private const float LapLimit = 150f;

    public const int Seed = 42;

    private const double WarmUpWallSeconds = 6.0;

    /// <summary>Frames of one measuring window (30 race seconds); the quickest shows the figure least disturbed by other work.</summary>
    private const int WindowFrames = 1800;

    /// <returns>0, or 1 when the level did not load or has no race.</returns>
    public static int Run(int level, int laps, string? saveDir = null, TextWriter? output = null)
    {
        output ??= Console.Out;
        laps = Math.Max(1, laps);
        bool quiet = Log.Quiet;
        Log.Quiet = true;
        string folder = saveDir ?? Path.Combine(Path.GetTempPath(), "kartrace-bench-" + Environment.ProcessId);
        try
        {
            Prefs.UseFolder(folder);
            // Short races bring the code to its final JIT tier first. Tiers promote hot code on a wall-clock delay
            // in the background, so the warm-up is timed in wall seconds; one short race is far too quick for it.
            // Each runs to its finish: a lap's first leaderboard post makes the save's install id and loads the
            // serialiser (about 60 KB and 10 ms once), which would otherwise land in the measured steady racing.
            var warm = Stopwatch.StartNew();
            do
            {
                if (!Race(level, 1, null, maxSeconds: LapLimit)) return 1;
            }
            while (warm.Elapsed.TotalSeconds < WarmUpWallSeconds);
            return Race(level, laps, output, maxSeconds: laps * LapLimit) ? 0 : 1;
        }
        finally
        {
            Log.Quiet = quiet;
            if (saveDir is null)
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
    }

    private static bool AnyFinished(PlayerCar[] cars)
    {
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i].finished) return true;
        }
        return false;
    }

    private static bool Race(int level, int laps, TextWriter? report, float maxSeconds)
    {
        using var race = new RaceRunner(new RaceSetup { Level = level, Laps = laps, RethrowExceptions = false }.Seeded(Seed));
        if (!race.Loaded)
        {
            Console.Error.WriteLine($"Level {level} did not load");
            return false;
        }
        if (!race.Ready)
        {
            Console.Error.WriteLine($"Level {level} has no race");
            return false;
        }
        var recorder = race.Recorder!;
        var cars = race.Cars;

        long allocatedFrom = 0, steadyAllocated = 0;
        int steadyFrames = -1;
        int framesFrom = 0, frames = 0, gcFrom = 0;
        bool counting = false;
        var watch = new Stopwatch();
        TimeSpan cpuFrom = default;
        long windowStart = 0;
        double bestWindow = double.MaxValue;
        while (!recorder.AllDone(computerOnly: false) && recorder.RaceTime < maxSeconds)
        {
            if (!watch.IsRunning && GameManager.count <= 1f)
            {
                cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                PhysicsStats.Reset();
                watch.Start();
                windowStart = Stopwatch.GetTimestamp();
            }
            if (!counting && recorder.RaceTime >= AllocationWarmUp)
            {
                counting = true;
                framesFrom = frames;
                gcFrom = GC.CollectionCount(0);
                allocatedFrom = GC.GetTotalAllocatedBytes(precise: true);
            }
            race.Frame();
            if (watch.IsRunning && ++frames % WindowFrames == 0)
            {
                long now = Stopwatch.GetTimestamp();
                bestWindow = Math.Min(bestWindow, Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds);
                windowStart = now;
            }
            // Steady racing ends at the first finish: the finish writes saves and builds its screen.
            if (counting && steadyFrames < 0 && AnyFinished(cars))
            {
                steadyAllocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedFrom;
                steadyFrames = frames - framesFrom;
            }
        }
        watch.Stop();
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalSeconds;
        long allocated = counting ? GC.GetTotalAllocatedBytes(precise: true) - allocatedFrom : 0;
        int countedFrames = frames - framesFrom;
        if (report is null) return true;

        var inv = CultureInfo.InvariantCulture;
        double wall = watch.Elapsed.TotalSeconds;
        double windowSeconds = WindowFrames * race.Host.FrameTime;
        report.WriteLine($"race_karts: {cars.Length} karts");
        report.WriteLine($"race_laps: {laps} laps");
        report.WriteLine(string.Format(inv, "race_simulated_seconds: {0:F1} s", recorder.RaceTime));
        report.WriteLine(string.Format(inv, "race_wall_seconds: {0:F2} s", wall));
        report.WriteLine(string.Format(inv, "race_simulated_seconds_per_wall_second: {0:F0} x", recorder.RaceTime / wall));
        if (bestWindow < double.MaxValue)
            report.WriteLine(string.Format(inv, "race_simulated_seconds_per_wall_second_best_window: {0:F0} x", windowSeconds / bestWindow));
        // On a busy machine the wall clock also counts waiting for a core; the process's CPU time (all threads) does not.
        report.WriteLine(string.Format(inv, "race_simulated_seconds_per_cpu_second: {0:F0} x", recorder.RaceTime / cpu));
        report.WriteLine(string.Format(inv, "race_frame_time: {0:F1} us", wall * 1e6 / Math.Max(1, frames)));
        report.WriteLine(string.Format(inv, "race_allocated_per_frame: {0:F1} bytes", allocated / (double)Math.Max(1, countedFrames)));
        report.WriteLine(string.Format(inv, "race_allocated_per_steady_frame: {0:F2} bytes", steadyAllocated / (double)Math.Max(1, steadyFrames)));
        report.WriteLine($"race_gen0_collections: {GC.CollectionCount(0) - gcFrom} collections");
        int steps = Math.Max(1, PhysicsStats.steps);
        report.WriteLine(string.Format(inv, "race_physics_step_time: {0:F1} us", PhysicsStats.stepSeconds * 1e6 / steps));
        report.WriteLine(string.Format(inv, "race_physics_share: {0:F0} %", 100 * PhysicsStats.stepSeconds / wall));
        report.WriteLine(string.Format(inv, "race_contacts_per_kart: {0:F2} contacts", PhysicsStats.shapeContacts / (double)steps / cars.Length));
        report.WriteLine(string.Format(inv, "race_contact_points_per_kart: {0:F2} points", PhysicsStats.contactPoints / (double)steps / cars.Length));
        report.WriteLine(string.Format(inv, "race_broadphase_pairs: {0:F1} pairs", PhysicsStats.broadPhasePairs / (double)steps));
        report.WriteLine($"race_pair_set_slots: {PhysicsStats.pairSetSlots} slots");

        int done = 0;
        float fastest = float.PositiveInfinity, slowest = 0f;
        for (int i = 0; i < cars.Length; i++)
        {
            float total = recorder.TotalTime(i);
            if (!float.IsFinite(total)) continue;
            done++;
            if (cars[i].Human) continue;
            fastest = MathF.Min(fastest, total);
            slowest = MathF.Max(slowest, total);
        }
        report.WriteLine($"race_karts_completed: {done} karts");
        if (float.IsFinite(fastest))
            report.WriteLine(string.Format(inv, "race_computer_spread: {0:F1} s", slowest - fastest));
        for (int i = 0; i < cars.Length; i++)
        {
            string name = cars[i].gameObject.name;
            float total = recorder.TotalTime(i);
            string time = float.IsFinite(total) ? total.ToString("F1", inv) + " s" : "DNF";
            report.WriteLine($"race_time_{name}: {time}");
        }
        return true;
    }
}

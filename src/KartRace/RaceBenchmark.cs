using System.Diagnostics;
using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Physics;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Headless;

namespace KartRace;

/// <summary>
/// --headless --level N --laps L --bench: the whole race on the virtual clock, the player's kart on the
/// autopilot, every kart racing L laps. Prints simulated race seconds per wall second and bytes allocated per
/// frame once warm, as "name: value unit" lines, then each kart's race time.
/// </summary>
internal static class RaceBenchmark
{
    /// <summary>Seconds after "GO!" left out of the allocation count: first contacts, list growth, JIT tiers.</summary>
    private const float AllocationWarmUp = 20f;

    /// <summary>A race that takes longer than this per lap has gone wrong; the bench stops there.</summary>
    private const float LapLimit = 150f;

    private const int Seed = 42;

    private const double WarmUpWallSeconds = 6.0;

    public static int Run(LaunchOptions options)
    {
        int level = options.Level ?? 1;
        int laps = Math.Max(1, options.Laps ?? 3);
        bool quiet = Log.Quiet;
        Log.Quiet = true;
        string saveDir = options.SaveDir ?? Path.Combine(Path.GetTempPath(), "kartrace-bench-" + Environment.ProcessId);
        try
        {
            Prefs.UseFolder(saveDir);
            // Short races bring the code to its final JIT tier first. Tiers promote hot code on a wall-clock delay
            // in the background, so the warm-up is timed in wall seconds; one short race is far too quick for it.
            var warm = Stopwatch.StartNew();
            do
            {
                if (Race(level, 1, report: false, maxSeconds: 40f) is null) return 1;
            }
            while (warm.Elapsed.TotalSeconds < WarmUpWallSeconds);
            var result = Race(level, laps, report: true, maxSeconds: laps * LapLimit);
            return result is null ? 1 : 0;
        }
        finally
        {
            Log.Quiet = quiet;
            if (options.SaveDir is null)
            {
                try { Directory.Delete(saveDir, true); } catch (IOException) { }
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

    private static RaceProgressRecorder? Race(int level, int laps, bool report, float maxSeconds)
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        Rng.InitState(Seed);
        PlayerCar.TuningRandom = new Rng(Seed);
        GameScenes.RegisterAll();
        if (!RaceStart.LoadRace(level))
        {
            Console.Error.WriteLine($"Level {level} did not load");
            return null;
        }
        var pilot = new AutoPilot(host.ScriptedInput);
        host.Step();
        var gm = GameManager.gamemanager;
        var cars = GameManager.cars;
        if (gm is null || cars is null)
        {
            Console.Error.WriteLine($"Level {level} has no race");
            return null;
        }
        gm.laps = laps;
        var recorder = new RaceProgressRecorder(cars, laps);
        float dt = host.FrameTime;

        long allocatedFrom = 0;
        int framesFrom = 0, frames = 0, gcFrom = 0;
        bool counting = false;
        long steadyAllocated = 0;
        int steadyFrames = -1;
        var watch = new Stopwatch();
        TimeSpan cpuFrom = default;
        while (!recorder.AllDone(computerOnly: false) && recorder.RaceTime < maxSeconds)
        {
            if (!watch.IsRunning && GameManager.count <= 1f)
            {
                cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                PhysicsStats.Reset();
                watch.Start();
            }
            if (!counting && recorder.RaceTime >= AllocationWarmUp)
            {
                counting = true;
                framesFrom = frames;
                gcFrom = GC.CollectionCount(0);
                allocatedFrom = GC.GetTotalAllocatedBytes(precise: true);
            }
            pilot.Drive();
            host.Step();
            recorder.Sample(dt);
            if (watch.IsRunning) frames++;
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
        if (!report) return recorder;

        var inv = CultureInfo.InvariantCulture;
        double wall = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"full_race_karts: {cars.Length} karts");
        Console.WriteLine($"full_race_laps: {laps} laps");
        Console.WriteLine(string.Format(inv, "full_race_simulated_seconds: {0:F1} s", recorder.RaceTime));
        Console.WriteLine(string.Format(inv, "full_race_wall_seconds: {0:F2} s", wall));
        Console.WriteLine(string.Format(inv, "full_race_simulated_seconds_per_wall_second: {0:F0} x", recorder.RaceTime / wall));
        // On a busy machine the wall clock also counts waiting for a core; the process's CPU time (all threads) does not.
        Console.WriteLine(string.Format(inv, "full_race_simulated_seconds_per_cpu_second: {0:F0} x", recorder.RaceTime / cpu));
        Console.WriteLine(string.Format(inv, "full_race_frame_time: {0:F1} us", wall * 1e6 / Math.Max(1, frames)));
        Console.WriteLine(string.Format(inv, "full_race_allocated_per_frame: {0:F1} bytes", allocated / (double)Math.Max(1, countedFrames)));
        Console.WriteLine(string.Format(inv, "full_race_allocated_per_steady_frame: {0:F2} bytes", steadyAllocated / (double)Math.Max(1, steadyFrames)));
        Console.WriteLine($"full_race_gen0_collections: {GC.CollectionCount(0) - gcFrom} collections");
        int steps = Math.Max(1, PhysicsStats.steps);
        Console.WriteLine(string.Format(inv, "full_race_physics_step_time: {0:F1} us", PhysicsStats.stepSeconds * 1e6 / steps));
        Console.WriteLine(string.Format(inv, "full_race_physics_share: {0:F0} %", 100 * PhysicsStats.stepSeconds / wall));
        Console.WriteLine(string.Format(inv, "full_race_contacts_per_kart: {0:F2} contacts", PhysicsStats.shapeContacts / (double)steps / cars.Length));
        Console.WriteLine(string.Format(inv, "full_race_contact_points_per_kart: {0:F2} points", PhysicsStats.contactPoints / (double)steps / cars.Length));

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
        Console.WriteLine($"full_race_karts_completed: {done} karts");
        if (float.IsFinite(fastest))
            Console.WriteLine(string.Format(inv, "full_race_computer_spread: {0:F1} s", slowest - fastest));
        for (int i = 0; i < cars.Length; i++)
        {
            string name = cars[i].gameObject.name;
            float total = recorder.TotalTime(i);
            string time = float.IsFinite(total) ? total.ToString("F1", inv) + " s" : "DNF";
            Console.WriteLine($"full_race_time_{name}: {time}");
        }
        return recorder;
    }
}

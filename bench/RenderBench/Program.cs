using System.Globalization;
using KartRace.Bench.Render;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;

// Frames per second in a window at 1280x720, uncapped, for a race-sized scene seen from a chase camera and
// from high above (everything in view). Run under xvfb-run on machines without a screen.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
// An optional folder gets a picture of each view's last measured frame, to look at what was measured.
string? shots = args.Length > 1 ? args[1] : null;
if (!DisplayProbe.CanOpenDisplay())
{
    Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
    return DesktopHost.ExitNoDisplay;
}
Log.Quiet = true;
// The overview goes first: on software GL a scene built after another draws slower unless malloc uses huge pages
// (see bench/README.md), and the overview is the view that pays for it most.
int sceneTriangles = 0;
string[] views = { "overview", "chase" };
for (int i = 0; i < views.Length; i++)
{
    string view = views[i];
    string? next = i + 1 < views.Length ? "bench-" + views[i + 1] : null;
    bool overview = view == "overview";
    SceneManager.Register("bench-" + view, _ =>
    {
        sceneTriangles = BenchScene.Build(overview);
        var probe = new SceneObject("Bench").AddComponent<BenchProbe>();
        probe.view = view;
        probe.nextScene = next;
        probe.measuredFrames = frames;
        probe.shots = shots;
    }, loadFrames: 1);
}
var run = DesktopHost.Run(
    new DesktopOptions
    {
        Uncapped = true, Audio = false, Title = "Kart Race bench",
        // Pictures taken a fixed step apart repeat run to run, so two builds' pictures compare pixel for pixel.
        FixedTimeStep = shots is not null,
    },
    () => SceneManager.LoadScene("bench-" + views[0]));
if (run.ExitCode != 0) return run.ExitCode;
foreach (var r in BenchProbe.Results)
{
    Console.WriteLine($"render_{r.View}_fps: {r.Fps:F1} fps");
    Console.WriteLine($"render_{r.View}_triangles: {r.Triangles:F0} triangles");
    Console.WriteLine($"render_{r.View}_draw_calls: {r.DrawCalls:F0} calls");
    Console.WriteLine($"render_{r.View}_allocated_per_frame: {r.BytesPerFrame:F0} bytes");
    Console.WriteLine($"render_{r.View}_cpu_per_frame: {r.CpuMsPerFrame:F2} ms");
    Console.WriteLine($"render_{r.View}_main_thread_cpu_per_frame: {r.MainThreadCpuMsPerFrame:F2} ms");
}
Console.WriteLine($"render_scene_triangles: {sceneTriangles} triangles");
return BenchProbe.Results.Count == views.Length ? 0 : 1;

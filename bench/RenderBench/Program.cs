using System.Globalization;
using KartRace.Bench.Render;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Scenes;

// Frames per second in a window at 1280x720, uncapped, for a race-sized scene seen from a chase camera and
// from high above (everything in view). Run under xvfb-run on machines without a screen.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
// An optional folder gets a picture of each view's last frame, to look at what was measured.
string? shots = args.Length > 1 ? args[1] : null;
if (!DisplayProbe.CanOpenDisplay())
{
    Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
    return DesktopHost.ExitNoDisplay;
}
Log.Quiet = true;
int sceneTriangles = 0;
foreach (bool overview in new[] { false, true })
{
    string view = overview ? "overview" : "chase";
    SceneManager.Register("bench-" + view, _ => sceneTriangles = BenchScene.Build(overview), loadFrames: 1);
    var result = DesktopHost.Run(
        new DesktopOptions
        {
            Uncapped = true, Frames = frames + 60, WarmupFrames = 60, Audio = false, Title = "Kart Race bench",
            ScreenshotPath = shots is null ? null : Path.Combine(shots, $"bench-{view}.png"),
        },
        () => SceneManager.LoadScene("bench-" + view));
    if (result.ExitCode != 0) return result.ExitCode;
    Console.WriteLine($"render_{view}_fps: {result.FramesPerSecond:F1} fps");
    Console.WriteLine($"render_{view}_triangles: {result.AverageTriangles:F0} triangles");
    Console.WriteLine($"render_{view}_draw_calls: {result.AverageDrawCalls:F0} calls");
    Console.WriteLine($"render_{view}_allocated_per_frame: {result.AllocatedBytesPerFrame:F0} bytes");
}
Console.WriteLine($"render_scene_triangles: {sceneTriangles} triangles");
return 0;

using System.Diagnostics;
using KartRace.Desktop.Audio;
using KartRace.Desktop.Devices;
using KartRace.Desktop.Diagnostics;
using KartRace.Desktop.Rendering;
using KartRace.Desktop.UI;
using KartRace.Engine.Audio;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.Storage;
using Raylib_cs;

namespace KartRace.Desktop.Hosting;

/// <summary>
/// Runs the engine in a desktop window: each frame polls the devices, runs the engine's frame, draws every
/// camera, then the overlays, then presents. F11 switches full screen, F3 shows the frame-rate panel; closing the
/// window ends the run cleanly.
/// </summary>
public static class DesktopHost
{
    public const int ExitNoDisplay = 2;
    private const float FixedFrame = 1f / 60f;

    private static string? _screenshotRequest;

    /// <summary>Writes the frame being drawn now (or the next one, outside a frame) to a PNG file (benchmarks).</summary>
    public static void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>Opens the window, calls <paramref name="start"/> (load the first scene) and runs until closed.</summary>
    public static DesktopRunResult Run(DesktopOptions options, Action start)
    {
        var display = DisplayProbe.Hold();
        if (display is null)
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return new DesktopRunResult(ExitNoDisplay, 0, 0, 0, 0, 0);
        }
        GameLoop.Reset();
        Application.ResetForTests();
        Application.isHeadless = false;
        GameLoop.RethrowExceptions = false;
        // Flushing a save to disk takes longer than a frame: the window writes them on a thread of their own.
        SaveWriter.InBackground = true;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        bool vsync = !options.Uncapped && QualitySettings.vSyncCount > 0;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (QualitySettings.antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Engine.Rendering.ImageDecoding.Decoder = Rendering.RaylibImageDecoder.Decode;
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            // No GL context (no GLX or a broken driver): any GL call now would crash.
            Log.Error("The window could not be opened (no OpenGL 3.3 context).");
            return new DesktopRunResult(1, 0, 0, 0, 0, 0);
        }
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        PlaceWindow(options);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(vsync ? options.TargetFps : 0);

        GpuTextureCache? textures = null;
        WorldRenderer? world = null;
        FontSet? fonts = null;
        QueuedAudioOutput? audio = null;
        try
        {
            textures = new GpuTextureCache();
            world = new WorldRenderer(textures);
            fonts = new FontSet();
            var painter = new RaylibPainter(fonts, textures);
            // Layout outside drawing (best fit, preferred sizes) measures with the real font, as drawing does.
            KartRace.Engine.UI.Text.metrics = painter;
            Input.Source = new RaylibInputSource();
            audio = options.Audio && RaylibAudioOutput.TryOpen() is { } device ? new QueuedAudioOutput(device) : null;
            AudioWorld.Output = audio;
            start();
            return Loop(options, world, painter, textures);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException)
        {
            // A GL too old for the world shader, or a missing native library: say so and close the window.
            Log.Error("The desktop window could not run: " + ex.Message);
            return new DesktopRunResult(1, 0, 0, 0, 0, 0);
        }
        finally
        {
            Application.NotifyQuitting();
            SaveWriter.InBackground = false;
            KartRace.Engine.UI.Text.metrics = new KartRace.Engine.UI.FixedAdvanceMetrics();
            AudioWorld.Output = null;
            audio?.Dispose();
            fonts?.Dispose();
            world?.Dispose();
            textures?.Dispose();
            Input.Source = null;
            Raylib.CloseWindow();
        }
    }

    private static DesktopRunResult Loop(DesktopOptions options, WorldRenderer world, RaylibPainter painter, GpuTextureCache textures)
    {
        int frames = 0, measured = 0;
        double triangles = 0, drawCalls = 0;
        bool fullscreen = false;
        int vsync = options.Uncapped ? -1 : QualitySettings.vSyncCount;
        var clock = new Stopwatch();
        long allocatedAtStart = 0;
        var stats = new FrameStats();
        var panel = new FrameStatsOverlay(stats) { visible = options.ShowFrameStats };
        long frameStart = Stopwatch.GetTimestamp();
        int? limit = options.Frames is > 0 ? options.Frames : options.ScreenshotPath is null ? null : 1;
        bool fixedStep = options.FixedTimeStep || options.ScreenshotPath is not null;
        int exit = 0;
        var trace = SlowFrameTrace.FromEnvironment();
        while (!Raylib.WindowShouldClose() && !Application.quitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) panel.visible = !panel.visible;
            if (Screen.fullScreen != fullscreen)
            {
                fullscreen = Screen.fullScreen;
                Raylib.ToggleBorderlessWindowed();
            }
            if (!fullscreen) ReportWindow();
            if (vsync >= 0 && QualitySettings.vSyncCount != vsync) vsync = ApplyVSync(options);

            float dt = fixedStep ? FixedFrame : Raylib.GetFrameTime();
            Application.ReportFocus(Raylib.IsWindowFocused());
            if (!Application.runInBackground && !Application.isFocused && limit is null)
            {
                // In the background the game holds still: no frame runs, so nothing moves or counts on.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                frameStart = Stopwatch.GetTimestamp();
                continue;
            }
            trace?.FrameStart();
            GameLoop.RunFrame(dt);
            trace?.GameDone();

            Raylib.BeginDrawing();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            world.Render(w, h);
            painter.Begin();
            Overlays.DrawAll(painter);
            panel.Draw(painter);
            painter.End();
            frames++;
            bool last = limit is not null && frames >= limit;
            if (last && options.ScreenshotPath is not null && !WriteScreenshot(options.ScreenshotPath)) exit = 1;
            if (_screenshotRequest is { } requested)
            {
                _screenshotRequest = null;
                WriteScreenshot(requested);
            }
            textures.EndFrame();
            trace?.DrawDone();
            Raylib.EndDrawing();
            trace?.FrameEnd();
            long now = Stopwatch.GetTimestamp();
            double frameSeconds = (now - frameStart) / (double)Stopwatch.Frequency;
            frameStart = now;
            stats.Record(frameSeconds, RenderStats.drawCalls, RenderStats.triangles);
            options.FramePresented?.Invoke(new FrameSample(frameSeconds, RenderStats.drawCalls, RenderStats.triangles));

            if (frames == options.WarmupFrames)
            {
                clock.Start();
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frames > options.WarmupFrames)
            {
                measured++;
                triangles += RenderStats.triangles;
                drawCalls += RenderStats.drawCalls;
            }
            if (last) break;
        }
        clock.Stop();
        long allocated = measured > 0 ? GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart : 0;
        return new DesktopRunResult(exit, frames, measured, clock.Elapsed.TotalSeconds,
            measured > 0 ? triangles / measured : RenderStats.triangles, measured > 0 ? drawCalls / measured : RenderStats.drawCalls,
            allocated);
    }

    /// <summary>Fits the window to the desktop it opened on (a remembered size may be larger than this one) and opens it full screen if asked.</summary>
    private static void PlaceWindow(DesktopOptions options)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        Screen.ReportMonitor(mw, mh);
        var (x, y, w, h) = WindowFit.Place(options.X, options.Y, options.Width, options.Height, mw, mh);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(x, y);
        Screen.ReportWindow(x, y, w, h);
        Screen.fullScreen = options.FullScreen;
    }

    private static void ReportWindow()
    {
        var at = Raylib.GetWindowPosition();
        Screen.ReportWindow((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static int ApplyVSync(DesktopOptions options)
    {
        int wanted = QualitySettings.vSyncCount;
        if (wanted > 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(options.TargetFps);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        return wanted;
    }

    /// <summary>Reads back the frame being drawn (before it is presented) and writes it as a PNG.</summary>
    private static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("Screenshot written: " + full);
        else Log.Error("Could not write the screenshot to " + full);
        return ok;
    }
}

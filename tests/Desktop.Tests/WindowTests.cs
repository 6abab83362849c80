using System.Numerics;

namespace KartRace.Desktop.Tests;

/// <summary>
/// The game in a real window (under xvfb-run): it opens, renders frames and writes screenshots whose pixels
/// show the world the right way round, text and filled bars.
/// </summary>
[Trait("Category", "Window")]
public class WindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kartrace-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static readonly Dictionary<string, Screenshot> Shots = new();

    /// <summary>One run of a probe scene, shared by the tests that read its picture.</summary>
    private Screenshot Probe(string scene = "probe")
    {
        if (Shots.TryGetValue(scene, out var cached)) return cached;
        string png = Path.Combine(_dir, scene + ".png");
        var run = GameProcess.Run(new[] { "--scene", scene, "--screenshot", png, "--frames", "3" });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Screenshot written: " + png, run.Output);
        return Shots[scene] = Screenshot.Load(png);
    }

    /// <summary>
    /// Where a point lands on screen for the probe's camera (at (0, 1, 0), looking along +z, 60 degrees high),
    /// worked out with a plain pinhole model rather than the engine's own matrices.
    /// </summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        Vector3 p = world - new Vector3(0, 1, 0);
        float f = 1f / MathF.Tan(30f * MathF.PI / 180f);
        float aspect = (float)W / H;
        float ndcX = p.X / p.Z * f / aspect, ndcY = p.Y / p.Z * f;
        return ((int)((ndcX * 0.5f + 0.5f) * W), (int)((0.5f - ndcY * 0.5f) * H));
    }

    private static readonly (string Name, Vector3 At, byte R, byte G, byte B)[] Placed =
    {
        ("red box at -x", new(-3, 1, 10), 255, 0, 0),
        ("green box at +x", new(3, 1, 10), 0, 255, 0),
        ("near blue box hides the far yellow one", new(0, 1, 10), 0, 0, 255),
        ("far yellow box shows round the blue one", new(0, 2.6f, 14), 255, 255, 0),
        ("magenta box above", new(0, 4, 10), 255, 0, 255),
        ("texture's top row at the quad's top", new(6, 1.6f, 10), 0, 255, 255),
        ("texture's bottom row at the quad's bottom", new(6, 0.4f, 10), 255, 128, 0),
        ("a quad with its back to the camera is culled", new(-6, 1, 10), 26, 26, 26),
    };

    /// <summary>Every placed colour, in the full-size picture and in the one drawn at half size and stretched.</summary>
    public static TheoryData<string, string, float, float, float, byte, byte, byte> Colours
    {
        get
        {
            var data = new TheoryData<string, string, float, float, float, byte, byte, byte>();
            foreach (string scene in new[] { "probe", "probe-half" })
            {
                foreach (var p in Placed) data.Add(scene, p.Name, p.At.X, p.At.Y, p.At.Z, p.R, p.G, p.B);
            }
            return data;
        }
    }

    [WindowTheory]
    [MemberData(nameof(Colours))]
    public void ProbeScene_ShowsEachBoxWherePerspectivePutsIt(string scene, string name, float x, float y, float z, byte r, byte g, byte b)
    {
        var shot = Probe(scene);
        Assert.Equal((W, H), (shot.Width, shot.Height));
        var (px, py) = Project(new Vector3(x, y, z));
        var got = shot.At(px, py);
        Assert.True(Close(got, (r, g, b)), $"{name}: expected ({r},{g},{b}) at ({px},{py}), got {got}");
    }

    [WindowFact]
    public void ProbeScene_RedBoxAtMinusX_IsLeftOfCentre_AndPlusZGoesIntoTheScreen()
    {
        var shot = Probe();
        int redLeft = shot.Count(0, 300, W / 2, 120, IsRed), redRight = shot.Count(W / 2, 300, W / 2, 120, IsRed);
        Assert.True(redLeft > 2000 && redRight == 0, $"red pixels left {redLeft}, right {redRight}");
        // Perspective: the blue box of size 1 at z 6 spans about 114 pixels square; seen mirrored (looking down -z) it would be off screen.
        int blue = shot.Count(500, 220, 280, 280, p => Close(p, (0, 0, 255)));
        Assert.InRange(blue, 9000, 16000);
    }

    [WindowFact]
    public void ProbeScene_DrawsTheBackgroundAwayFromTheBoxes()
    {
        var shot = Probe();
        Assert.True(Close(shot.At(20, 20), (26, 26, 26)), $"corner is {shot.At(20, 20)}");
        Assert.True(Close(shot.At(W - 20, H / 2), (26, 26, 26)));
    }

    [WindowFact]
    public void ProbeScene_DrawsTheSecondCameraInItsViewport_AfterTheFirst()
    {
        var shot = Probe();
        // The inset (top-right quarter) clears to purple and looks straight at the red box from 6 units.
        Assert.True(Close(shot.At(970, 8), (51, 0, 77)), $"inset background is {shot.At(970, 8)}");
        Assert.True(IsRed(shot.At(1120, 90)), $"inset centre is {shot.At(1120, 90)}");
        // Just outside the inset the main camera's picture is untouched.
        Assert.True(Close(shot.At(950, 8), (26, 26, 26)), $"outside the inset is {shot.At(950, 8)}");
    }

    [WindowFact]
    public void ProbeScene_RendersText()
    {
        var shot = Probe();
        // "PROBE TEXT" at 48 px, bold, white, inside (40, 600, 560, 80), starting at its left edge.
        int white = shot.Count(40, 600, 560, 80, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.InRange(white, 1500, 20000);
        int words = shot.Count(40, 600, 300, 80, p => p.R > 200 && p.G > 200 && p.B > 200);
        int beyond = shot.Count(420, 600, 180, 80, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(words > 1500, $"text pixels {words}");
        Assert.Equal(0, beyond);
    }

    [WindowFact]
    public void ProbeScene_WrapsAndCentresAParagraph_WithItsColouredWord()
    {
        var shot = Probe();
        // (660, 470, 240, 110), 24 px lines of about 28 px: the first line holds "wrapped and centred".
        static bool Bright((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200;
        int line1 = shot.Count(660, 472, 240, 26, Bright), line2 = shot.Count(660, 500, 240, 26, Bright), line4 = shot.Count(660, 556, 240, 24, Bright);
        Assert.True(line1 > 200 && line2 > 100 && line4 == 0, $"lines: {line1}, {line2}, {line4}");
        int yellow = shot.Count(660, 472, 240, 26, p => p.R > 200 && p.G > 200 && p.B < 60);
        Assert.True(yellow > 80, $"yellow pixels {yellow}");
        // Centred: the second, shorter line leaves about as much room on the left as on the right.
        int left = 0, right = 0;
        while (left < 240 && shot.Count(660 + left, 500, 1, 26, Bright) == 0) left++;
        while (right < 240 && shot.Count(899 - right, 500, 1, 26, Bright) == 0) right++;
        Assert.True(left > 30 && Math.Abs(left - right) <= 6, $"margins {left} and {right}");
    }

    [WindowFact]
    public void WithoutDejaVu_TextFallsBackToTheBuiltInFont()
    {
        string png = Path.Combine(_dir, "nofont.png");
        var env = new Dictionary<string, string> { ["KARTRACE_FONT_DIR"] = Path.Combine(_dir, "no-fonts-here") };
        var run = GameProcess.Run(new[] { "--scene", "probe", "--screenshot", png, "--frames", "3" }, environment: env);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("DejaVu Sans not found", run.Output);
        int white = Screenshot.Load(png).Count(40, 600, 560, 80, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(white > 1000, $"text pixels {white}");
    }

    [WindowFact]
    public void ProbeScene_FillsHalfTheBar()
    {
        var shot = Probe();
        // The bar (900, 620, 240, 40) is filled from the left to one half.
        Assert.True(Close(shot.At(960, 640), (0, 255, 255)), $"left half is {shot.At(960, 640)}");
        Assert.True(Close(shot.At(1080, 640), (26, 26, 26)), $"right half is {shot.At(1080, 640)}");
    }

    [WindowFact]
    public void DemoScene_OpensRendersAndShowsAFoggedLitWorld()
    {
        string png = Path.Combine(_dir, "demo.png");
        var run = GameProcess.Run(new[] { "--scene", "demo", "--screenshot", png, "--frames", "60" });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Scene loaded: demo", run.Output);
        Assert.Contains("Window run done: 60 frames", run.Output);
        var shot = Screenshot.Load(png);
        Assert.Equal((W, H), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 200, "a lit, fogged scene has many shades");
        // Grass fills the lower middle; the HUD title is white on its dark panel.
        var ground = shot.At(W / 2, H - 60);
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground is {ground}");
        Assert.True(shot.Count(28, 20, 320, 56, p => p.R > 220 && p.G > 220 && p.B > 220) > 500, "HUD title");
    }

    [WindowFact]
    public void FramesWithoutAScreenshot_RunAndExitCleanly()
    {
        var run = GameProcess.Run(new[] { "--frames", "5" });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Window run done: 5 frames", run.Output);
    }

    [Fact]
    public void WithoutADisplay_TheGameSaysSoAndExitsTwo_BeforeAnythingElse()
    {
        var run = GameProcess.Run(new[] { "--frames", "5" }, removeDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("No display found: set DISPLAY or run under xvfb-run", run.Output);
        // The check comes first: no save folder, audio device or scene is touched before it.
        Assert.Equal(new[] { "No display found: set DISPLAY or run under xvfb-run" },
            run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 40 && p.B < 40;

    private static bool Close((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 12 && Math.Abs(a.G - b.G) <= 12 && Math.Abs(a.B - b.B) <= 12;
}

using System.Text.RegularExpressions;

namespace KartRace.Desktop.Tests.UI;

/// <summary>
/// The widget gallery in a real window under xvfb: a mouse click injected with xdotool runs the button's action,
/// and the screenshots show it laid out at two window sizes (the picture the window shows, not the engine's idea of it).
/// </summary>
[Trait("Category", "Window")]
public class GalleryWindowTests : IDisposable
{
    // Enough frames (at 60 a second) for the window to open and take a click before the picture is taken.
    private const string Frames = "360";
    private const string ClickTarget = @"gallery: 'Click me' at (\d+),(\d+) size (\d+)x(\d+) in a {0}x{1} window";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kartrace-gallery-" + Guid.NewGuid().ToString("N"));

    public GalleryWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Set KARTRACE_KEEP_SHOTS to a folder to look at the pictures afterwards.
        string? keep = Environment.GetEnvironmentVariable("KARTRACE_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private sealed record Target(int X, int Y, int Width, int Height);

    private static Target Parse(Match m) =>
        new(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));

    /// <summary>The button's blue (lightened by hover), sampled inside its edge away from the label.</summary>
    private static void AssertButtonAt(Screenshot shot, Target t, string when)
    {
        int x = t.X - t.Width / 2 + 6, y = t.Y - t.Height / 2 + 6;
        var (r, g, b) = shot.At(x, y);
        Assert.True(b > 170 && r < 80 && g is > 80 and < 150, $"{when}: expected the button's blue at {x},{y}, got {r},{g},{b}");
    }

    [WindowFact]
    public void Click_OnTheGalleryButton_RunsItsAction()
    {
        string png = Path.Combine(_dir, "gallery-1280x720.png");
        using var game = LiveGame.Start("--scene", "gallery", "--frames", Frames, "--screenshot", png);
        var target = Parse(game.WaitFor(string.Format(ClickTarget, 1280, 720)));
        string window = game.WindowId();

        game.ClickUntil(window, target.X, target.Y, "^gallery: button clicked 1$");

        Assert.Equal(0, game.WaitForExit());
        var shot = Screenshot.Load(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertButtonAt(shot, target, "1280x720");
        Assert.DoesNotContain("gallery: disabled button ran", game.Output);
    }

    [WindowFact]
    public void ResizedWindow_LaysTheGalleryOutAgain_AndClicksStillLand()
    {
        string png = Path.Combine(_dir, "gallery-960x720.png");
        using var game = LiveGame.Start("--scene", "gallery", "--frames", Frames, "--screenshot", png);
        var wide = Parse(game.WaitFor(string.Format(ClickTarget, 1280, 720)));
        string window = game.WindowId();

        game.Resize(window, 960, 720);
        var narrow = Parse(game.WaitFor(string.Format(ClickTarget, 960, 720)));
        game.ClickUntil(window, narrow.X, narrow.Y, "^gallery: button clicked 1$");

        Assert.Equal(0, game.WaitForExit());
        var shot = Screenshot.Load(png);
        Assert.Equal((960, 720), (shot.Width, shot.Height));
        AssertButtonAt(shot, narrow, "960x720");
        // Scaled for a 1920x1080 layout, matching width and height evenly: sqrt(1/2 * 2/3) against 2/3.
        double expected = Math.Sqrt(0.5 * (2.0 / 3.0)) / (2.0 / 3.0);
        Assert.InRange(narrow.Width / (double)wide.Width, expected - 0.01, expected + 0.01);
    }
}

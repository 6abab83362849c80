namespace KartRace.Desktop.Tests;

/// <summary>
/// `--level 1` in a window, what a player sees when the game starts: the kart from behind at the bottom centre, on
/// the grey road under a blue sky, the place and lap panel top left, the clock top right, the touch controls below.
/// </summary>
[Trait("Category", "Window")]
public class RaceWindowTests
{
    private const int W = 1280, H = 720;

    private static Screenshot? _shot;

    /// <summary>One run of the first race on a fresh save (the default kart), shared by the tests that read it.</summary>
    private static Screenshot Level1()
    {
        if (_shot is not null) return _shot;
        string dir = Directory.CreateTempSubdirectory("kartrace-race-window-").FullName;
        try
        {
            string png = Path.Combine(dir, "level1.png");
            var run = GameProcess.Run(new[] { "--level", "1", "--screenshot", png, "--frames", "30", "--save-dir", Path.Combine(dir, "save") });
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("Scene loaded: Level1", run.Output);
            Assert.Contains("Screenshot written: " + png, run.Output);
            var shot = Screenshot.Load(png);
            Assert.Equal((W, H), (shot.Width, shot.Height));
            return _shot = shot;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [WindowFact]
    public void Level1_ShowsTheKartFromBehind_AtTheBottomCentre()
    {
        var shot = Level1();
        // Black tyres on both sides of the centre line and the orange body between them.
        int tyresLeft = shot.Count(570, 560, 70, 120, IsTyre), tyresRight = shot.Count(640, 560, 70, 120, IsTyre);
        int body = shot.Count(590, 560, 100, 120, IsKartOrange);
        Assert.True(tyresLeft > 1000 && tyresRight > 1000, $"tyre pixels left {tyresLeft}, right {tyresRight}");
        Assert.True(body > 400, $"body pixels {body}");
        // Nothing of it well off the centre line at that height (the computer karts start ahead).
        Assert.True(shot.Count(760, 560, 120, 120, IsKartOrange) < 50, "orange right of the kart");
    }

    [WindowFact]
    public void Level1_ShowsTheRoadUnderTheKart_TheSkyAbove_AndGrassBeside()
    {
        var shot = Level1();
        int roadLeft = shot.Count(480, 640, 80, 60, IsRoad), roadRight = shot.Count(720, 640, 140, 60, IsRoad);
        Assert.True(roadLeft > 0.9 * 80 * 60 && roadRight > 0.9 * 140 * 60, $"road pixels left {roadLeft}, right {roadRight}");
        int sky = shot.Count(460, 140, 360, 40, p => p.B > 200 && p.B > p.R + 40 && p.G > p.R);
        Assert.True(sky > 0.9 * 360 * 40, $"sky pixels {sky}");
        int grass = shot.Count(1080, 420, 200, 60, p => p.G > p.R + 30 && p.G > p.B + 30);
        Assert.True(grass > 0.5 * 200 * 60, $"grass pixels {grass}");
    }

    [WindowFact]
    public void Level1_ShowsThePlaceAndLapPanel_AndTheClock_AtTheTopCorners()
    {
        var shot = Level1();
        // Dark panels over the sky with white text in them.
        int placePanel = shot.Count(16, 16, 420, 110, p => IsPanel(p) || IsWhite(p));
        int placeText = shot.Count(16, 16, 420, 110, IsWhite);
        Assert.True(placePanel > 0.85 * 420 * 110, $"place panel pixels {placePanel}");
        Assert.True(placeText > 1500, $"place and lap text pixels {placeText}");
        int clockText = shot.Count(1014, 16, 250, 64, IsWhite);
        Assert.True(shot.Count(1014, 16, 250, 64, p => IsPanel(p) || IsWhite(p)) > 0.85 * 250 * 64, "clock panel");
        Assert.True(clockText > 500, $"clock text pixels {clockText}");
        // Between the panels the sky shows: the HUD keeps to its corners.
        Assert.Equal(0, shot.Count(460, 20, 520, 40, IsPanel));
    }

    [WindowFact]
    public void Level1_ShowsNoTouchControls_ToANewPlayer_OnTheKeyboard()
    {
        var shot = Level1();
        Assert.True(LeverPixels(shot) < 50, "the gear lever shows");
        Assert.True(GasLabelPixels(shot) < 30, "the GAS label shows");
    }

    [WindowFact]
    public void Level1_WithOnScreenControlsAlways_ShowsThemAlongTheBottom()
    {
        string dir = Directory.CreateTempSubdirectory("kartrace-race-window-").FullName;
        try
        {
            string save = Path.Combine(dir, "save");
            Directory.CreateDirectory(save);
            File.WriteAllText(Path.Combine(save, "prefs.json"), "{\"version\":1,\"ints\":{\"OnScreenControls\":1},\"floats\":{},\"strings\":{}}");
            string png = Path.Combine(dir, "level1.png");
            var run = GameProcess.Run(new[] { "--level", "1", "--screenshot", png, "--frames", "30", "--save-dir", save });
            Assert.True(run.ExitCode == 0, run.Output);
            var shot = Screenshot.Load(png);
            // The gear lever's orange fill stands in neutral, left of the pedals.
            int lever = LeverPixels(shot);
            Assert.True(lever > 1000, $"lever fill pixels {lever}");
            // The pedal and steering areas lighten what is behind them and carry bright labels.
            int gas = GasLabelPixels(shot);
            Assert.True(gas > 300, $"GAS label pixels {gas}");
            int steer = shot.Count(255, 590, 50, 45, p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(steer > 40, $"'>' label pixels {steer}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int LeverPixels(Screenshot shot) => shot.Count(885, 520, 30, 110, p => p.R > 230 && p.G > 150 && p.G < 200 && p.B < 60);

    private static int GasLabelPixels(Screenshot shot) => shot.Count(1130, 575, 110, 45, p => p.R > 220 && p.G > 220 && p.B > 210);

    private static bool IsTyre((byte R, byte G, byte B) p) => p.R < 45 && p.G < 45 && p.B < 50;

    private static bool IsKartOrange((byte R, byte G, byte B) p) => p.R > 90 && p.R > 2 * p.G && p.B < 45;

    // Grey asphalt, its grain included.
    private static bool IsRoad((byte R, byte G, byte B) p) =>
        p.R is >= 66 and <= 130 && Math.Abs(p.R - p.G) <= 8 && p.B >= p.G && p.B - p.G <= 20;

    private static bool IsPanel((byte R, byte G, byte B) p) =>
        p.R is >= 80 and <= 125 && p.G is >= 100 and <= 145 && p.B is >= 130 and <= 170 && p.B > p.R + 30;

    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
}

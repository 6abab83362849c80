namespace KartRace.Desktop.Tests;

/// <summary>
/// `--seed` in a window: the computer karts' tuning, the items and the field's looks come from it, so two runs
/// stepped frame by frame draw the same picture several seconds into the race.
/// </summary>
[Trait("Category", "Window")]
public class SeededWindowTests
{
    [WindowFact]
    public void TwoSeededRuns_DrawTheSameRace()
    {
        string dir = Directory.CreateTempSubdirectory("kartrace-seeded-window-").FullName;
        try
        {
            var pictures = new byte[2][];
            for (int i = 0; i < 2; i++)
            {
                string png = Path.Combine(dir, $"run{i}.png");
                var run = GameProcess.Run(new[]
                {
                    "--level", "1", "--seed", "5", "--screenshot", png, "--frames", "700",
                    "--save-dir", Path.Combine(dir, $"save{i}"),
                });
                Assert.True(run.ExitCode == 0, run.Output);
                pictures[i] = File.ReadAllBytes(png);
            }
            Assert.True(pictures[0].AsSpan().SequenceEqual(pictures[1]), "the two seeded runs drew different pictures");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}

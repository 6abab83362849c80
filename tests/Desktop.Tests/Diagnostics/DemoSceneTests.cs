namespace KartRace.Desktop.Tests.Diagnostics;

/// <summary>The demo scene lives with the window backend's diagnostics; it runs the same without a window.</summary>
public class DemoSceneTests
{
    [Fact]
    public void DemoScene_Runs600FramesHeadless()
    {
        var run = GameProcess.Run(new[] { "--headless", "--scene", "demo", "--frames", "600" }, removeDisplay: true);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Scene loaded: demo", run.Output);
        Assert.Contains("Headless run done: 600 frames", run.Output);
    }
}

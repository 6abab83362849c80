/*
 * Checks how frame times are gathered into half-second windows: rate, mean and worst time change
 * only when a window fills, which also raises Version, while draw calls can be read at once. The
 * tests feed made-up frame lengths through Record, so no real clock is involved.
 */
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class FrameStatsTests
{
    [Theory]
    // frame seconds, frames: rate, mean and worst over the first half-second window
    [InlineData(0.01, 50, 100.0, 10.0)]
    [InlineData(0.025, 20, 40.0, 25.0)]
    public void SteadyFrames_GiveTheirRateAndTime(double seconds, int frames, double fps, double ms)
    {
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++) stats.Record(seconds, 12, 3400);
        Assert.Equal(1, stats.Version);
        Assert.Equal(fps, stats.Fps, 3);
        Assert.Equal(ms, stats.FrameMs, 3);
        Assert.Equal(ms, stats.WorstMs, 3);
        Assert.Equal(12, stats.DrawCalls);
        Assert.Equal(3400, stats.Triangles);
    }

    [Fact]
    public void OneHitch_ShowsAsTheWorstFrame_AndTheNextWindowForgetsIt()
    {
        var stats = new FrameStats();
        // The frames add up to 0.54 s, so one window closes and about 0.04 s is left over.
        for (int i = 0; i < 45; i++) stats.Record(i == 7 ? 0.1 : 0.01, 1, 1);
        Assert.Equal(1, stats.Version);
        Assert.Equal(100.0, stats.WorstMs, 3);
        // Another 0.6 s closes the second window but falls short of a third. The hitch lay in the
        // first, so the worst time drops back to 10 ms.
        for (int i = 0; i < 60; i++) stats.Record(0.01, 1, 1);
        Assert.Equal(2, stats.Version);
        Assert.Equal(10.0, stats.WorstMs, 3);
    }

    [Fact]
    public void FiguresHold_UntilTheWindowIsFull()
    {
        var stats = new FrameStats();
        stats.Record(0.1, 5, 50);
        Assert.Equal(0, stats.Version);
        Assert.Equal(0, stats.Fps);
        Assert.Equal(5, stats.DrawCalls);
    }
}

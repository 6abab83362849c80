using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Engine.Tests.UI.Support;

namespace KartRace.Engine.Tests.Rendering;

public class FrameStatsOverlayTests
{
    /// <summary>
    /// Gives one line for each text call, with that call's runs joined, so the expected string also
    /// fixes how the text is split into calls.
    /// </summary>
    private static string Text(RecordingPainter painter) =>
        string.Join("\n", painter.Calls.Where(c => c.Kind == "text").Select(c => string.Concat(c.Runs!.Select(r => r.text))));

    [Fact]
    public void Hidden_DrawsNothing()
    {
        var painter = new RecordingPainter(1280, 720);
        new FrameStatsOverlay(new FrameStats()).Draw(painter);
        Assert.Empty(painter.Calls);
    }

    [Fact]
    public void Shown_ReadsTheFrameRateTimeDrawCallsAndTriangles()
    {
        var stats = new FrameStats();
        // Sixty frames of 1/120 s make up half a second, enough to fill one window and publish its
        // figures; 1/120 s shows as 8.3 ms.
        for (int i = 0; i < 60; i++) stats.Record(1 / 120.0, 33, 9726);
        var painter = new RecordingPainter(1280, 720);
        new FrameStatsOverlay(stats) { visible = true }.Draw(painter);
        Assert.Equal("FPS 120\nframe 8.3 ms, worst 8.3 ms\ndraw calls 33  triangles 9726", Text(painter));
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        var stats = new FrameStats();
        var overlay = new FrameStatsOverlay(stats) { visible = true };
        var painter = new CountingPainter();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The inputs vary so that the figures don't stand still while memory is being
                // measured.
                stats.Record(i % 2 == 0 ? 0.008 : 0.009, 30 + i % 3, 9000 + i % 5);
                overlay.Draw(painter);
            }
        }
        // The first 2000 frames, about 17 s of recorded time, let one-time allocations happen
        // before the count is read.
        Frames(2000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(2000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing merely because nothing was drawn.
        Assert.True(painter.Texts > 0);
    }

    private sealed class CountingPainter : IPainter2D
    {
        public int Texts;
        public int Width => 1280;
        public int Height => 720;
        public System.Numerics.Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => default;
        public void FillRect(RectF rect, Color color) { }
        public void DrawSprite(Sprite? sprite, RectF rect, Color tint, in ImageFill fill) { }
        public void DrawText(ReadOnlySpan<TextRun> runs, RectF rect, TextAlign align, bool wrap) => Texts++;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}

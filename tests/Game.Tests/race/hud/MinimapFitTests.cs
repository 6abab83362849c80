/*
 * Checks the fit that maps world track points onto a 220 by 160 map with a margin of 8. Three
 * generated tracks go through the same rules: points inside the margin, one side filled, centred,
 * and one scale for both axes. World X becomes map X and world Z becomes map Y. The remaining
 * tests cover direction and point lists that have no usable extent.
 */
using System.Numerics;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class MinimapFitTests
{
    private const float Margin = 8f;
    private static readonly Vector2 Size = new(220f, 160f);

    /// <summary>
    /// Has no width at all, so only its length of 950 along Z can set the scale: 144 / 950, about
    /// 0.15.
    /// </summary>
    private static List<Vector3> Straight() => Enumerable.Range(0, 20).Select(i => new Vector3(3f, 1f, i * 50f)).ToList();

    /// <summary>
    /// Centred on (-100, 900) rather than the origin, so the fit must take the offset out. At 800
    /// each way the height limits it, with a scale of 144 / 800 = 0.18.
    /// </summary>
    private static List<Vector3> Loop() => Enumerable.Range(0, 64)
        .Select(i => i * MathF.Tau / 64f).Select(a => new Vector3(400f * MathF.Cos(a) - 100f, 0f, 400f * MathF.Sin(a) + 900f)).ToList();

    /// <summary>A lemniscate twice as wide as it is tall, crossing itself at the middle.</summary>
    private static List<Vector3> FigureEight() => Enumerable.Range(0, 80)
        .Select(i => i * MathF.Tau / 80f).Select(a => new Vector3(600f * MathF.Sin(a), 0f, 300f * MathF.Sin(2f * a))).ToList();

    public static TheoryData<string, List<Vector3>> Tracks => new()
    {
        { "straight", Straight() },
        { "loop", Loop() },
        { "figure eight", FigureEight() },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void EveryPoint_FallsInsideTheMargin_AndTheTrackTouchesOneSide(string name, List<Vector3> points)
    {
        var fit = MinimapFit.Create(points, Size, Margin);
        var mapped = points.Select(fit.Map).ToList();
        foreach (var m in mapped)
        {
            Assert.InRange(m.X, Margin - 0.01f, Size.X - Margin + 0.01f);
            Assert.InRange(m.Y, Margin - 0.01f, Size.Y - Margin + 0.01f);
        }
        float w = mapped.Max(m => m.X) - mapped.Min(m => m.X), h = mapped.Max(m => m.Y) - mapped.Min(m => m.Y);
        // The room inside the margins is 204 by 144. The smaller of the two possible scales fills
        // one side, and a larger one would push points past the other.
        Assert.True(MathF.Abs(w - (Size.X - 2 * Margin)) < 0.1f || MathF.Abs(h - (Size.Y - 2 * Margin)) < 0.1f, $"{name} fills {w}x{h}");
        // Centred on both axes.
        Assert.Equal(Size.X / 2f, (mapped.Max(m => m.X) + mapped.Min(m => m.X)) / 2f, 1);
        Assert.Equal(Size.Y / 2f, (mapped.Max(m => m.Y) + mapped.Min(m => m.Y)) / 2f, 1);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TheShape_KeepsItsAspect(string name, List<Vector3> points)
    {
        var fit = MinimapFit.Create(points, Size, Margin);
        float worldW = points.Max(p => p.X) - points.Min(p => p.X), worldH = points.Max(p => p.Z) - points.Min(p => p.Z);
        var mapped = points.Select(fit.Map).ToList();
        float w = mapped.Max(m => m.X) - mapped.Min(m => m.X), h = mapped.Max(m => m.Y) - mapped.Min(m => m.Y);
        // Both axes are checked against the same Scale, which is what keeps the track from being
        // stretched.
        Assert.Equal(worldW * fit.Scale, w, 2);
        Assert.Equal(worldH * fit.Scale, h, 2);
        Assert.True(fit.Scale > 0f, name);
    }

    [Fact]
    public void FigureEight_CrossesAtTheMiddle_AndAheadIsUp()
    {
        var fit = MinimapFit.Create(FigureEight(), Size, Margin);
        // The world origin is the middle of this track's bounds, so it must land on (110, 80).
        Assert.Equal(Size / 2f, fit.Map(Vector3.Zero));
        Assert.True(fit.Map(new Vector3(0f, 0f, 100f)).Y > fit.Map(Vector3.Zero).Y);
        Assert.True(fit.Map(new Vector3(100f, 0f, 0f)).X > fit.Map(Vector3.Zero).X);
    }

    [Fact]
    public void NoPoints_OrOnePlace_OrBadPoints_MapToTheMiddle()
    {
        Assert.Equal(Size / 2f, MinimapFit.Create(new List<Vector3>(), Size, Margin).Map(Vector3.Zero));
        var one = new Vector3(5f, 0f, 7f);
        // Two equal points span nothing, so a scale taken from the extent would divide by zero.
        Assert.Equal(Size / 2f, MinimapFit.Create(new List<Vector3> { one, one }, Size, Margin).Map(one));
        // One NaN coordinate must not spread into the result for the good point.
        var bad = new List<Vector3> { new(float.NaN, 0f, 0f), one };
        Assert.Equal(Size / 2f, MinimapFit.Create(bad, Size, Margin).Map(one));
    }
}

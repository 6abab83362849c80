/*
 * Checks the track points that are made or rearranged in code. The default straight is produced as
 * text and read back through TrackPointsParser, so generator and parser are tested together. The
 * other tests work directly on point lists, covering inserted spline points and reversal, each
 * with its empty input.
 */
using System.Numerics;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Tests.Race.Track;

public class TrackPointSourcesTests
{
    [Fact]
    public void DefaultStraightTrack_Is300PointsAlongX_50Apart()
    {
        var points = new List<Vector3>();
        Assert.True(TrackPointsParser.TryParse(TrackPointSources.DefaultStraightTrackText(), points, out _));
        Assert.Equal(300, points.Count);
        Assert.Equal(Vector3.Zero, points[0]);
        // The last of 300 points lies 299 steps of 50 along x, which is 14950.
        Assert.Equal(new Vector3(14950, 0, 0), points[^1]);
    }

    /// <summary>
    /// The rows fit whole steps of 25 with the first and last left out: 100 holds four, so 50 and
    /// 75 go in; 75 holds three, so only 50; 60 holds two, so none.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 50f, 75f })]
    [InlineData(75f, new[] { 50f })]
    [InlineData(60f, new float[0])]
    [InlineData(25f, new float[0])]
    [InlineData(10f, new float[0])]
    public void AppendSplinePoints_InsertsFromTheSecondStep(float apart, float[] inserted)
    {
        var children = new[] { new Vector3(0, 1, 0), new Vector3(apart, 1, 0) };
        var points = new List<Vector3>();
        TrackPointSources.AppendSplinePoints(children, points);
        Assert.Equal(inserted.Length + 2, points.Count);
        Assert.Equal(children[0], points[0]);
        Assert.Equal(children[1], points[^1]);
        for (int i = 0; i < inserted.Length; i++) Assert.Equal(inserted[i], points[i + 1].X, 3);
    }

    [Fact]
    public void AppendSplinePoints_NoChildren_GivesNoPoints()
    {
        var points = new List<Vector3>();
        TrackPointSources.AppendSplinePoints(Array.Empty<Vector3>(), points);
        Assert.Empty(points);
    }

    [Fact]
    public void Reverse_KeepsTheStart_AndRunsBackwards()
    {
        var p = new List<Vector3>();
        for (int i = 0; i < 5; i++) p.Add(new Vector3(i, 0, 0));
        Assert.True(TrackPointSources.Reverse(p));
        Assert.Equal(new float[] { 0, 4, 3, 2, 1 }, p.ConvertAll(v => v.X));
        Assert.False(TrackPointSources.Reverse(new List<Vector3>()));
    }
}

/*
 * Checks the direction a checkpoint volume faces, which CheckpointHeading takes from the points
 * around it. The theory rows compare the turned forward axis with the line from the previous
 * usable point to the next. Separate tests cover how a loop is told from an open road, and the
 * fallback rotation for points that give no direction.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Tests.Race.Track;

public class CheckpointHeadingTests
{
    private static readonly Vector3[] Square =
        { new(100, 0, 100), new(200, 0, 100), new(200, 0, 200), new(100, 0, 200) };

    // Along x, the last point 200 from the first: the gap between an open road's ends.
    private static readonly Vector3[] OpenRoad =
        { new(100, 0, 0), new(150, 0, 0), new(200, 0, 0), new(250, 0, 0), new(300, 0, 0) };

    /// <summary>
    /// Vector3.Zero marks an unset point. From point 1 the next usable point is therefore (250, 0,
    /// 100), and less the previous (100, 0, 0) that gives the expected (150, 0, 100).
    /// </summary>
    private static readonly Vector3[] WithUnset =
        { new(100, 0, 0), new(150, 0, 0), Vector3.Zero, new(250, 0, 100), new(300, 0, 100), new(200, 0, 150) };

    /// <summary>
    /// Each step rises 10 over 50, so across point 2 the difference is (100, 20, 0), which has the
    /// direction (5, 1, 0).
    /// </summary>
    private static readonly Vector3[] Climb = { new(100, 0, 0), new(150, 10, 0), new(200, 20, 0), new(250, 30, 0), new(300, 40, 0) };

    public static TheoryData<string, Vector3[], int, Vector3> Headings => new()
    {
        // because, track, point, expected direction
        { "a loop's first point looks from its last to its second", Square, 0, new Vector3(1, 0, -1) },
        { "a corner looks across it", Square, 1, new Vector3(1, 0, 1) },
        { "an open road's start looks down its first stretch", OpenRoad, 0, new Vector3(1, 0, 0) },
        { "an open road's end looks along its last stretch", OpenRoad, 4, new Vector3(1, 0, 0) },
        { "an unset neighbour is stepped over", WithUnset, 1, new Vector3(150, 0, 100) },
        { "a climb tilts the volume up its grade", Climb, 2, new Vector3(5, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void Heading_FollowsTheTrack(string because, Vector3[] track, int point, Vector3 expected)
    {
        var forward = Vector3.Transform(Vec3.forward, CheckpointHeading.At(track, point, Quaternion.Identity));
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), forward) < 1e-4f, $"{because}: {forward}");
        // The width stays level whatever the grade.
        Assert.True(MathF.Abs(Vector3.Transform(Vec3.right, CheckpointHeading.At(track, point, Quaternion.Identity)).Y) < 1e-5f, because);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenAndClosedTracks_AreToldApartByTheClosingStretch(bool closed)
    {
        // Square closes with a stretch of 100, as long as its sides; OpenRoad would need 200
        // against steps of 50.
        Assert.Equal(closed, CheckpointHeading.IsClosed(closed ? Square : OpenRoad));
    }

    [Fact]
    public void APointWithNoUsableNeighbour_KeepsTheFallback()
    {
        var fallback = Quat.Euler(0f, 30f, 0f);
        Assert.Equal(fallback, CheckpointHeading.At(new[] { new Vector3(5, 0, 5) }, 0, fallback));
        // The neighbours stand straight above and below the point, so they give no level direction
        // to face.
        Assert.Equal(fallback, CheckpointHeading.At(new[] { new Vector3(5, 0, 5), new Vector3(5, 9, 5), new Vector3(5, 18, 5) }, 1, fallback));
    }
}

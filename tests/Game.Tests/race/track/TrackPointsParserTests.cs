/*
 * Checks how track text becomes points and how a bad field is reported. The good texts are given
 * as flat number arrays, which Triples groups into vectors for comparison with the parsed list.
 * The bad texts must make TryParse return false with the line and field at fault, both counted
 * from 1. A last test parses under a culture whose separators are swapped.
 */
using System.Globalization;
using System.Numerics;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Tests.Race.Track;

public class TrackPointsParserTests
{
    public static TheoryData<string, string, float[]> GoodTexts => new()
    {
        { "two lines", "12.5,3,-40\n60.25,3.5,-41", new[] { 12.5f, 3, -40, 60.25f, 3.5f, -41 } },
        { "final line feed", "12.5,3,-40\n60.25,3.5,-41\n", new[] { 12.5f, 3, -40, 60.25f, 3.5f, -41 } },
        { "CRLF endings", "12.5,3,-40\r\n60.25,3.5,-41\r\n", new[] { 12.5f, 3, -40, 60.25f, 3.5f, -41 } },
        { "short and empty lines skipped", "1,2\n\n12.5,3,-40\nnot a point\n60.25,3.5,-41", new[] { 12.5f, 3, -40, 60.25f, 3.5f, -41 } },
        { "five fields", "1,2,3,4,5", new[] { 1f, 2, 3 } },
        { "junk past the third field", "1,2,3,oops", new[] { 1f, 2, 3 } },
        { "exponent and signs", "1e2,+2.5E-1,-3e+1", new[] { 100f, 0.25f, -30 } },
        { "spaces around fields", "  1 , 2\t, 3 ", new[] { 1f, 2, 3 } },
        { "empty text", "", Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(GoodTexts))]
    public void TryParse_ReadsPoints_InFileOrder(string because, string text, float[] xyz)
    {
        var points = new List<Vector3>();
        Assert.True(TrackPointsParser.TryParse(text, points, out _), because);
        Assert.Equal(Triples(xyz), points);
    }

    [Theory]
    [InlineData("1,2,3\n4,x,6", 2, 2)]
    [InlineData("1,2,3\r\n\r\n1,2,\n", 3, 3)]
    [InlineData("NaN,0,0", 1, 1)]
    [InlineData("0,Infinity,0", 1, 2)]
    [InlineData("0,0,-Infinity", 1, 3)]
    [InlineData("1e39,0,0", 1, 1)]
    [InlineData("1 000,2,3", 1, 1)]
    [InlineData("1,2,3\n12,5,3,-40\n1;2;3,4,5", 3, 1)]
    public void TryParse_StopsAtABadField_WithItsLine(string text, int line, int field)
    {
        var points = new List<Vector3>();
        Assert.False(TrackPointsParser.TryParse(text, points, out var error));
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"field {field} ", error.Message);
    }

    [Fact]
    public void TryParse_IgnoresTheCurrentCulture()
    {
        // With the point as group separator, a parse that followed this culture could read 12.5 as
        // 125.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            var points = new List<Vector3>();
            Assert.True(TrackPointsParser.TryParse("12.5,3,-40", points, out _));
            Assert.Equal(new Vector3(12.5f, 3, -40), points[0]);
        }
        finally
        {
            // Restored even when an assertion throws, so later tests on this thread do not run
            // under the altered culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    private static List<Vector3> Triples(float[] xyz)
    {
        var list = new List<Vector3>();
        // A leftover of one or two numbers at the end is dropped.
        for (int i = 0; i + 2 < xyz.Length; i += 3) list.Add(new Vector3(xyz[i], xyz[i + 1], xyz[i + 2]));
        return list;
    }
}

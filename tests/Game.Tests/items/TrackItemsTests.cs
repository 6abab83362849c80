/*
 * Checks where items are placed along a track, passing in plain point lists and reading back the
 * chosen point indices, with no scene involved.
 */
using System.Numerics;
using KartRace.Game.Content;
using KartRace.Game.Items;

namespace KartRace.Game.Tests.Items;

public class TrackItemsTests
{
    [Theory]
    [InlineData(5, 0.99f, "")]
    [InlineData(6, 0.99f, "3")]
    [InlineData(10, 0.99f, "3,4,5,6,7")]
    [InlineData(10, 0.85f, "")]
    [InlineData(0, 0.99f, "")]
    public void Scatter_SkipsTheFirstThreeAndLastTwoPoints(int count, float draw, string expected)
    {
        // Only the count matters, so the points stay at zero. Ten points leave indices 3 to 7, six
        // leave just 3.
        var points = new Vector3[count];
        var into = new List<int>();
        TrackItems.Scatter(points, () => draw, into);
        Assert.Equal(expected, string.Join(",", into));
    }

    [Fact]
    public void BoostPads_GoOnStraights_Apart()
    {
        // A long straight, then a tight circle.
        var points = new List<Vector3>();
        for (int i = 0; i < 80; i++) points.Add(new Vector3(0, 0, i * 10f));
        for (int i = 0; i < 40; i++)
        {
            // Twenty points make one turn of radius 30, so the 40 points go round twice.
            float a = i * MathF.PI / 10f;
            points.Add(new Vector3(30f - 30f * MathF.Cos(a), 0, 800f + 30f * MathF.Sin(a)));
        }
        var pads = BoostPadPlacement.Points(points);
        Assert.NotEmpty(pads);
        for (int i = 0; i < pads.Count; i++)
        {
            // Index 80 is where the circle begins.
            Assert.InRange(pads[i], BoostPadPlacement.FirstPoint, 80);
            if (i > 0) Assert.True(pads[i] - pads[i - 1] >= BoostPadPlacement.Spacing);
        }
    }
}

using System.Numerics;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

public class ShorelineTests
{
    /// <summary>A round road of radius 500 at height 10: every bearing reaches as far, so the sea lies toward +x.</summary>
    private static readonly List<RoadStation> Ring = RoadBuilder.Stations(Circle(500f, 10f, 60), 1);

    private static List<Vector3> Circle(float radius, float y, int points)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            list.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
        }
        return list;
    }

    [Theory]
    // Outside the loop on the sea side, well past the beach: sea bed.
    [InlineData(760f, 0f, 260f, 1f)]
    // The road and its barrier band stay land, even on the sea side.
    [InlineData(520f, 0f, 20f, 0f)]
    [InlineData(545f, 0f, 45f, 0f)]
    // Inside the loop the land stays, however far from the road.
    [InlineData(300f, 0f, 200f, 0f)]
    [InlineData(0f, 0f, 500f, 0f)]
    // Outside on the far side from the sea: land.
    [InlineData(-800f, 0f, 300f, 0f)]
    public void SeaAt_FloodsOnlyOutsideTheLoop_OnTheSeaSide_PastTheBeach(float x, float z, float roadDistance, float expected)
    {
        var shore = Shoreline.For(Ring);
        Assert.Equal(expected, shore.SeaAt(new Vector3(x, 0f, z), roadDistance), 2);
    }

    [Fact]
    public void Sea_LiesUnderTheGroundBesideEveryRoad_AndTheSeaBedUnderTheSea()
    {
        var shore = Shoreline.For(Ring);
        // The ground beside the road is NearDrop under it; the water stays under that, so no land dips into it.
        Assert.True(shore.SeaLevel < 10f - TerrainBuilder.NearDrop - 1f, $"sea level {shore.SeaLevel}");
        var road = new Vector3(530f, 0f, 0f);
        Assert.Equal(10f - TerrainBuilder.NearDrop, shore.Shape(road, 30f, 10f, 10f - TerrainBuilder.NearDrop), 3);
        Assert.True(shore.Shape(new Vector3(800f, 0f, 0f), 300f, 10f, 12f) < shore.SeaLevel - 1f);
    }
}

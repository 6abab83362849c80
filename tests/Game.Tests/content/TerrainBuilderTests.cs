using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

public class TerrainBuilderTests
{
    /// <summary>A ring of road rising and falling, so the ground is anything but flat.</summary>
    private static TerrainBuilder Hilly()
    {
        var stations = new List<RoadStation>();
        for (int i = 0; i < 64; i++)
        {
            float a = i * MathF.Tau / 64;
            var p = new Vector3(MathF.Cos(a) * 400f, 12f * MathF.Sin(3f * a), MathF.Sin(a) * 400f);
            stations.Add(new RoadStation(p, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a))));
        }
        return new TerrainBuilder(stations, margin: 300f, cellSize: 50f);
    }

    /// <summary>The drawn cell's two triangles, found the long way: the height of the one that holds (x, z).</summary>
    private static float DrawnHeightAt(List<MeshBuilder> chunks, float x, float z)
    {
        foreach (var chunk in chunks)
        {
            var v = chunk.Vertices;
            var idx = chunk.GetIndices(0);
            for (int t = 0; t < idx.Length; t += 3)
            {
                Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                float wc = 1f - wa - wb;
                if (wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f) return wa * a.Y + wb * b.Y + wc * c.Y;
            }
        }
        return float.NaN;
    }

    /// <summary>Culling by a height the ground is not drawn at would cut visible faces off props, or keep buried ones.</summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(37f, 12f)]
    [InlineData(12f, 41f)]
    [InlineData(-333.3f, 271.9f)]
    [InlineData(425f, -25f)]
    [InlineData(0f, 0f)]
    public void SurfaceAt_IsTheHeightTheGroundIsDrawnAt(float x, float z)
    {
        var terrain = Hilly();
        float drawn = DrawnHeightAt(terrain.RenderChunks(10), x, z);
        Assert.False(float.IsNaN(drawn));
        Assert.Equal(drawn, terrain.SurfaceAt(x, z), 3);
    }

    [Fact]
    public void SurfaceAt_OutsideTheField_HasNoGroundToHideUnder()
    {
        var terrain = Hilly();
        var (minX, minZ, size) = terrain.Extent;
        Assert.Equal(float.NegativeInfinity, terrain.SurfaceAt(minX - 1f, minZ + size / 2f));
        Assert.Equal(float.NegativeInfinity, terrain.SurfaceAt(minX + size / 2f, minZ + size + 1f));
        Assert.False(terrain.Buried(new Vector3(minX - 5f, -1000f, minZ), new Vector3(minX - 6f, -1000f, minZ), new Vector3(minX - 5f, -1000f, minZ + 1f)));
    }

    public static TheoryData<string, float, int> SunkBoxes => new()
    {
        // A box whose foot is sunk a little: only its bottom goes.
        { "sunk foot", 0.5f, 10 },
        // Standing on the ground: every face may be seen.
        { "standing", -0.1f, 12 },
        // Deeper than it is tall: nothing of it shows.
        { "buried", 3f, 0 },
    };

    [Theory]
    [MemberData(nameof(SunkBoxes))]
    public void Buried_FacesOfASunkBoxGo_TheOthersStay(string name, float sunk, int kept)
    {
        var terrain = Hilly();
        var at = new Vector3(130f, 0f, 60f);
        float ground = terrain.SurfaceAt(at.X, at.Z);
        var box = new MeshBuilder();
        // Two units tall, its foot `sunk` under the ground at its centre; small beside the ground's slope.
        box.AddBox(new Vector3(at.X, ground - sunk + 1f, at.Z), new Vector3(0.6f, 2f, 0.6f), Color.white);
        box.RemoveTriangles((a, b, c) => terrain.Buried(a, b, c));
        Assert.True(kept == box.TriangleCount, $"{name}: {box.TriangleCount} triangles left");
    }
}

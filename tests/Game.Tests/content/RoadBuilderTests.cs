/*
 * Tests the geometry RoadBuilder makes from a closed loop of points: first stations along the
 * loop, then a collision mesh or render chunks from those stations. The loops come from Circle, so
 * station and chunk counts can be worked out by hand.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

public class RoadBuilderTests
{
    /// <summary>
    /// A ring whose height waves three times by up to 2 either way, so the road is not flat. The
    /// last point does not repeat the first.
    /// </summary>
    private static List<Vector3> Circle(int n, float radius)
    {
        var p = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            p.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 3) * 2f, MathF.Sin(a) * radius));
        }
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collision_IsAFewUpFacingTrianglesPerSegment(bool clockwise)
    {
        var points = Circle(40, 300f);
        // Reversing the points drives the loop the other way round; the triangles must face up in
        // both cases.
        if (clockwise) points.Reverse();
        var stations = RoadBuilder.Stations(points, 2);
        var mesh = RoadBuilder.Collision(stations, new RoadShape());
        // 40 points at 2 stations each give 80 stations, hence 480 triangles.
        Assert.Equal(6 * stations.Count, mesh.TriangleCount);
        var v = mesh.Vertices;
        var idx = mesh.GetIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void Stations_PassThroughThePoints_WithARightAxisAcrossTheRoad()
    {
        var points = Circle(40, 300f);
        var stations = RoadBuilder.Stations(points, 4);
        Assert.Equal(160, stations.Count);
        for (int i = 0; i < points.Count; i++)
        {
            // Every fourth station sits on an input point; the three between are interpolated.
            var s = stations[i * 4];
            Assert.Equal(points[i], s.Position);
            // The heading runs from the previous point to the next. Adding Count keeps the index
            // from going negative: for i = 0 it is 39.
            var heading = points[(i + 1) % points.Count] - points[(i - 1 + points.Count) % points.Count];
            Assert.Equal(0f, Vector3.Dot(s.Right, Vec3.Normalized(heading)), 2);
            Assert.Equal(0f, s.Right.Y);
        }
        Assert.Equal(Vec3.right, RoadBuilder.RightOf(Vec3.forward));
    }

    [Fact]
    public void RenderChunks_StayWithinTheVertexLimitOfAMesh()
    {
        var stations = RoadBuilder.Stations(Circle(100, 800f), 4);
        var chunks = RoadBuilder.RenderChunks(stations, new RoadShape(), 40);
        // 100 points at 4 stations each make 400 stations, cut into chunks of 40.
        Assert.Equal(10, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 1, 65535));
    }
}

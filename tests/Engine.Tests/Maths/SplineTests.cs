/*
 * Checks a curve that passes through its nodes, open or closed, on shapes whose answers are known:
 * a square, a straight line and circles. The tests go between a parameter t over the whole curve,
 * the distance along it and points in space, and expect the conversions to agree. Closest-point
 * queries are judged by the connection vector from the query to the curve. The last tests feed
 * empty, repeated and non-finite input, where results must stay finite or construction must throw.
 */
using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Tests.Maths;

public class SplineTests
{
    /// <summary>
    /// Nodes lie in the xz plane at even angles, starting at (radius, 0, 0). The first is not
    /// repeated at the end, so the closing segment is left to the spline.
    /// </summary>
    private static Vector3[] Circle(int count, float radius)
    {
        var nodes = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            nodes[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return nodes;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// Outside 0 to 1 a closed curve wraps, so -0.25 is the node at 0.75, while an open one clamps,
    /// so 7 gives the last node and -3 the first.
    /// </summary>
    public static TheoryData<bool, float, Vector3> NodeCases => new()
    {
        // Node i sits at t = i / segments: four segments closed, three open.
        { true, 0f, new(0, 0, 0) },
        { true, 0.25f, new(10, 0, 0) },
        { true, 0.5f, new(10, 0, 10) },
        { true, 0.75f, new(0, 0, 10) },
        { true, 1f, new(0, 0, 0) },
        { true, -0.25f, new(0, 0, 10) },
        { false, 0f, new(0, 0, 0) },
        { false, 1f / 3f, new(10, 0, 0) },
        { false, 1f, new(0, 0, 10) },
        { false, 7f, new(0, 0, 10) },
        { false, -3f, new(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(NodeCases))]
    public void GetPoint_PassesThroughTheNodes(bool closed, float t, Vector3 expected)
    {
        var spline = new Spline(Square, closed);
        Assert.True(Vector3.Distance(expected, spline.GetPoint(t)) < 1e-4f, $"{spline.GetPoint(t)}");
    }

    [Fact]
    public void Straight_IsItsChord_WithEvenParameter()
    {
        // Two equal segments on a line make t proportional to distance: 0.25 is halfway along the
        // first segment, at z = 5, and 15 of 20 is 0.75.
        var spline = new Spline(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) }, closed: false);
        Assert.Equal(20f, spline.Length, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), spline.GetPoint(0.25f)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, spline.GetTangent(0.6f)) < 1e-4f);
        Assert.Equal(0.75f, spline.ParameterAtDistance(15f), 3);
        Assert.Equal(15f, spline.DistanceAt(0.75f), 3);
    }

    /// <summary>
    /// Distance wraps on a closed curve as t does, so one and a half lengths lands where half a
    /// length would.
    /// </summary>
    [Fact]
    public void Circle_LengthAndTangent_AreTheCircles()
    {
        var spline = new Spline(Circle(24, 100f), closed: true);
        // The curve only approximates a circle between its 24 nodes, so its length may differ from
        // the circumference, about 628.3, by 0.2 percent.
        Assert.InRange(spline.Length, MathF.Tau * 100f * 0.998f, MathF.Tau * 100f * 1.002f);
        // Anticlockwise seen from above: at angle 0 the curve heads along +z.
        Assert.True(Vector3.Distance(Vector3.UnitZ, spline.GetTangent(0f)) < 1e-3f);
        // Closed: half the length away is the far side.
        Assert.True(Vector3.Distance(new Vector3(-100, 0, 0), spline.GetPointAtDistance(spline.Length * 1.5f)) < 0.5f);
    }

    [Theory]
    [InlineData(true, 24)]
    [InlineData(false, 9)]
    public void SampleEvenly_SpacesPointsByArcLength(bool closed, int count)
    {
        var spline = new Spline(Circle(7, 120f), closed);
        var points = new List<Vector3>();
        spline.SampleEvenly(count, points);
        Assert.Equal(count, points.Count);
        // A closed curve has as many gaps as points, because the last one leads back to the first.
        // An open one includes both ends, so 9 points leave 8 gaps.
        float step = spline.Length / (closed ? count : count - 1);
        int gaps = closed ? count : count - 1;
        for (int k = 0; k < gaps; k++)
        {
            // Chords of equal arcs: equal within the curve's bending over one step.
            float chord = Vector3.Distance(points[k], points[(k + 1) % count]);
            // A chord is never longer than its arc, so the upper bound allows only for rounding,
            // while the lower one leaves 5 percent for the bend.
            Assert.InRange(chord, step * 0.95f, step * 1.001f);
        }
        Assert.True(Vector3.Distance(spline.Node(0), points[0]) < 1e-3f);
    }

    /// <summary>
    /// Angle and distance from the centre; the points lie outside, inside and on the circle of
    /// radius 100.
    /// </summary>
    public static TheoryData<float, float> CirclePoints => new()
    {
        { 0.3f, 150f },
        { 2.0f, 40f },
        { 4.4f, 100f },
        { 5.9f, 300f },
        { 6.2f, 60f },
    };

    [Theory]
    [MemberData(nameof(CirclePoints))]
    public void ClosestPoint_OnACircle_IsTheRadiusTowardThePoint(float angle, float radius)
    {
        var spline = new Spline(Circle(24, 100f), closed: true);
        // Lifted 5 above the plane of the circle, which leaves the nearest point unchanged but
        // means the connection must also lead back down to y = 0.
        var p = new Vector3(radius * MathF.Cos(angle), 5f, radius * MathF.Sin(angle));
        var expected = new Vector3(100f * MathF.Cos(angle), 0f, 100f * MathF.Sin(angle));
        var connection = spline.ShortestConnection(p, iterations: 10);
        Assert.True(Vector3.Distance(expected, p + connection) < 0.3f, $"{p + connection}");
    }

    [Fact]
    public void Refinement_NeverMovesAway_AndConverges()
    {
        // Two samples per segment give a coarse first guess, which leaves most of the work to the
        // refinement rounds.
        var spline = new Spline(Circle(8, 100f), closed: true, samplesPerSegment: 2);
        var p = new Vector3(130f * MathF.Cos(0.37f), 0f, 130f * MathF.Sin(0.37f));
        // Infinity lets round 0, the answer without refinement, pass and become the first value to
        // compare with.
        float previous = float.PositiveInfinity;
        for (int iterations = 0; iterations <= 16; iterations++)
        {
            float d = spline.ShortestConnection(p, iterations).Length();
            Assert.True(d <= previous + 1e-4f, $"{iterations} rounds: {d} after {previous}");
            previous = d;
        }
        // Converged: the connection meets the curve at a right angle.
        float t = spline.ClosestParameter(p, 16);
        var toPoint = Vector3.Normalize(p - spline.GetPoint(t));
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them, and 1e-3 is within about 0.06 degrees of square.
        Assert.True(MathF.Abs(Vector3.Dot(toPoint, spline.GetTangent(t))) < 1e-3f);
    }

    /// <summary>
    /// No nodes, a single node, nodes that all coincide, doubled ends that make segments of zero
    /// length, and a closed pair that runs out and back.
    /// </summary>
    public static TheoryData<Vector3[], bool> Degenerate => new()
    {
        { Array.Empty<Vector3>(), true },
        { new[] { new Vector3(3, 4, 5) }, true },
        { new[] { new Vector3(3, 4, 5), new Vector3(3, 4, 5) }, false },
        { new[] { new Vector3(1, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 1, 1) }, true },
        { new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 0) }, false },
        { new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }, true },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegenerateInputs_NeverGiveNaN(Vector3[] nodes, bool closed)
    {
        var spline = new Spline(nodes, closed);
        float[] ts = { 0f, 0.5f, 1f, -2f, float.NaN, float.PositiveInfinity };
        Vector3[] queries = { Vector3.Zero, new(3, 4, 5), new(float.NaN, 0, 0), new(float.PositiveInfinity, 1, 1) };
        Assert.True(float.IsFinite(spline.Length));
        foreach (float t in ts)
        {
            Assert.True(Finite(spline.GetPoint(t)));
            var tangent = spline.GetTangent(t);
            Assert.True(Finite(tangent));
            // Even a curve shrunk to one point, which has no direction of its own, must give a
            // tangent of length 1.
            Assert.Equal(1f, tangent.Length(), 3);
            Assert.True(float.IsFinite(spline.DistanceAt(t)));
            // The same values serve as distances here, so negative, NaN and infinite distances are
            // covered too.
            Assert.True(float.IsFinite(spline.ParameterAtDistance(t)));
        }
        foreach (var q in queries)
        {
            Assert.True(Finite(spline.ShortestConnection(q, 5)));
            Assert.True(float.IsFinite(spline.ClosestParameter(q, 5)));
        }
    }

    /// <summary>
    /// Bad nodes are refused when the spline is built, while a non-finite t or query is accepted
    /// later and answered with finite values.
    /// </summary>
    [Fact]
    public void NonFiniteNode_IsRefusedAtConstruction() =>
        Assert.Throws<ArgumentException>(() => new Spline(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) }, closed: false));
}

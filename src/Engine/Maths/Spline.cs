using System.Numerics;

namespace KartRace.Engine.Maths;

/// <summary>
/// A Catmull-Rom curve through its nodes, open or closed. The parameter t in [0, 1] spreads evenly over the
/// segments (node i sits at t = i / segments); a table of chord lengths answers arc-length questions. Every
/// operation gives a finite answer for any input: no nodes read as the origin, one node as that node, coincident
/// nodes as a curve of zero length with a forward tangent.
/// </summary>
public sealed class Spline
{
    /// <summary>The tangent reported where the curve has no direction (no nodes, all nodes in one place).</summary>
    public static readonly Vector3 FallbackTangent = Vector3.UnitZ;

    private readonly Vector3[] _nodes;
    // Arc length at each sample, samples at t = k / (segments * samplesPerSegment).
    private readonly float[] _lengths;

    /// <param name="nodes">The points the curve passes through, in order; each must be finite.</param>
    /// <param name="closed">The curve returns from the last node to the first.</param>
    /// <param name="samplesPerSegment">Chords per segment for lengths and for the closest point's coarse search.</param>
    public Spline(IReadOnlyList<Vector3> nodes, bool closed, int samplesPerSegment = 16)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesPerSegment, 1);
        _nodes = new Vector3[nodes.Count];
        for (int i = 0; i < _nodes.Length; i++)
        {
            var n = nodes[i];
            if (!float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.Z))
                throw new ArgumentException($"node {i} is not a finite point: {n}", nameof(nodes));
            _nodes[i] = n;
        }
        Closed = closed && _nodes.Length > 2;
        SegmentCount = _nodes.Length < 2 ? 0 : Closed ? _nodes.Length : _nodes.Length - 1;
        _lengths = new float[SegmentCount * samplesPerSegment + 1];
        var previous = GetPoint(0f);
        for (int k = 1; k < _lengths.Length; k++)
        {
            var p = GetPoint(k / (float)(_lengths.Length - 1));
            _lengths[k] = _lengths[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>Whether the curve closes on itself (only with three nodes or more).</summary>
    public bool Closed { get; }

    public int NodeCount => _nodes.Length;

    public Vector3 Node(int i) => _nodes[i];

    /// <summary>Segments between nodes: one per node when closed, one fewer when open, none below two nodes.</summary>
    public int SegmentCount { get; }

    /// <summary>The curve's length, from its chord table.</summary>
    public float Length => _lengths[^1];

    /// <summary>The point at parameter <paramref name="t"/>: wrapped into [0, 1) when closed, clamped when open.</summary>
    public Vector3 GetPoint(float t)
    {
        if (_nodes.Length == 0) return Vector3.Zero;
        if (SegmentCount == 0) return _nodes[0];
        Locate(t, out int segment, out float u);
        Controls(segment, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The unit direction of travel at <paramref name="t"/>; <see cref="FallbackTangent"/> where there is none.</summary>
    public Vector3 GetTangent(float t)
    {
        if (SegmentCount == 0) return FallbackTangent;
        Locate(t, out int segment, out float u);
        Controls(segment, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u;
        var d = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u2);
        float len = d.Length();
        if (len > 1e-6f) return d / len;
        // A standstill on the curve (a cusp or doubled node): the chord to the next node still points the way.
        var chord = p2 - p1;
        len = chord.Length();
        return len > 1e-6f ? chord / len : FallbackTangent;
    }

    /// <summary>Arc length from the start to parameter <paramref name="t"/>.</summary>
    public float DistanceAt(float t)
    {
        if (SegmentCount == 0) return 0f;
        float x = Normalise(t) * (_lengths.Length - 1);
        int k = Math.Min((int)x, _lengths.Length - 2);
        return _lengths[k] + (_lengths[k + 1] - _lengths[k]) * (x - k);
    }

    /// <summary>The parameter at arc length <paramref name="distance"/>: wrapped by the length when closed, clamped when open.</summary>
    public float ParameterAtDistance(float distance)
    {
        float total = Length;
        if (total <= 0f || !float.IsFinite(distance)) return 0f;
        distance = Closed ? Mathf.Repeat(distance, total) : Mathf.Clamp(distance, 0f, total);
        int hi = Array.BinarySearch(_lengths, distance);
        if (hi >= 0) return hi / (float)(_lengths.Length - 1);
        hi = Math.Min(~hi, _lengths.Length - 1);
        int lo = hi - 1;
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return (lo + f) / (_lengths.Length - 1);
    }

    public Vector3 GetPointAtDistance(float distance) => GetPoint(ParameterAtDistance(distance));

    /// <summary>
    /// Appends <paramref name="count"/> points at equal arc lengths from the start: a closed curve's last point
    /// stops one step short of the first, an open curve's is its end.
    /// </summary>
    public void SampleEvenly(int count, List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (count <= 0) return;
        float step = Closed ? Length / count : count > 1 ? Length / (count - 1) : 0f;
        for (int k = 0; k < count; k++) into.Add(GetPointAtDistance(Closed ? k * step : MathF.Min(k * step, Length)));
    }

    /// <summary>
    /// The parameter of the curve's point nearest to <paramref name="point"/>: the nearest sample of the chord table,
    /// then <paramref name="iterations"/> rounds that each try a step either side and halve the step. The distance
    /// never grows with more rounds. A point that is not finite gets parameter 0.
    /// </summary>
    public float ClosestParameter(Vector3 point, int iterations)
    {
        if (SegmentCount == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return 0f;
        int samples = _lengths.Length - 1;
        float step = 1f / samples;
        float best = 0f, bestD = float.PositiveInfinity;
        for (int k = 0; k <= samples; k++)
        {
            float t = k * step;
            float d = Vector3.DistanceSquared(GetPoint(t), point);
            if (d < bestD) { bestD = d; best = t; }
        }
        for (int i = 0; i < iterations; i++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float t = Normalise(best + side * step);
                float d = Vector3.DistanceSquared(GetPoint(t), point);
                if (d < bestD) { bestD = d; best = t; }
            }
            step *= 0.5f;
        }
        return best;
    }

    public Vector3 ClosestPoint(Vector3 point, int iterations) => GetPoint(ClosestParameter(point, iterations));

    /// <summary>The vector from <paramref name="point"/> to the curve's nearest point; zero when there is no answer.</summary>
    public Vector3 ShortestConnection(Vector3 point, int iterations)
    {
        if (_nodes.Length == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return Vector3.Zero;
        return ClosestPoint(point, iterations) - point;
    }

    private float Normalise(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        if (!Closed) return Mathf.Clamp01(t);
        t -= MathF.Floor(t);
        return t >= 1f ? 0f : t;
    }

    private void Locate(float t, out int segment, out float u)
    {
        float x = Normalise(t) * SegmentCount;
        segment = Math.Min((int)x, SegmentCount - 1);
        u = x - segment;
    }

    private void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = _nodes.Length;
        p1 = _nodes[segment];
        p2 = _nodes[(segment + 1) % n];
        if (Closed)
        {
            p0 = _nodes[(segment - 1 + n) % n];
            p3 = _nodes[(segment + 2) % n];
            return;
        }
        // Open ends run on the line through the end node and its neighbour, so the curve reaches them straight.
        p0 = segment > 0 ? _nodes[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 < n ? _nodes[segment + 2] : 2f * p2 - p1;
    }
}

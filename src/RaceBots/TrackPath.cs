using System.Numerics;

namespace KartRace.RaceBots;

/// <summary>
/// A closed track as a path by distance from point 0: positions, headings and a speed profile that slows for
/// curves (the speed a kart can hold through a curve of radius r at a fixed sideways grip), eased so braking
/// starts before the curve.
/// </summary>
public sealed class TrackPath
{
    /// <summary>Sideways acceleration a kart holds through curves, in units/s².</summary>
    public const float CornerGrip = 16f;
    public const float Braking = 12f;

    private readonly Vector3[] _points;
    private readonly float[] _distance;
    private readonly float[] _speedLimit;

    public TrackPath(IReadOnlyList<Vector3> points, float topSpeed)
    {
        if (points.Count < 3) throw new ArgumentException("a track needs at least three points", nameof(points));
        int n = points.Count;
        _points = new Vector3[n];
        for (int i = 0; i < n; i++) _points[i] = points[i];
        _distance = new float[n + 1];
        for (int i = 0; i < n; i++) _distance[i + 1] = _distance[i] + Vector3.Distance(_points[i], _points[(i + 1) % n]);
        Length = _distance[n];
        TopSpeed = topSpeed;
        _speedLimit = new float[n];
        for (int i = 0; i < n; i++) _speedLimit[i] = MathF.Min(topSpeed, MathF.Sqrt(CornerGrip * Radius(i)));
        // Walk backwards twice round so every limit can be reached by braking from the point before it.
        for (int pass = 0; pass < 2 * n; pass++)
        {
            int i = (n - 1 - pass % n + n) % n, next = (i + 1) % n;
            float segment = _distance[i + 1] - _distance[i];
            float reachable = MathF.Sqrt(_speedLimit[next] * _speedLimit[next] + 2f * Braking * segment);
            if (reachable < _speedLimit[i]) _speedLimit[i] = reachable;
        }
    }

    public float Length { get; }

    public float TopSpeed { get; }

    public int PointCount => _points.Length;

    /// <summary>Index of the point at or before distance <paramref name="s"/> (any real s, wrapped).</summary>
    public int PointAt(float s)
    {
        s = Wrap(s);
        int lo = 0, hi = _points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_distance[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    public Vector3 PositionAt(float s)
    {
        s = Wrap(s);
        int i = PointAt(s);
        float segment = _distance[i + 1] - _distance[i];
        float t = segment > 0f ? (s - _distance[i]) / segment : 0f;
        return Vector3.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>The unit direction of travel at <paramref name="s"/>, blended between segments.</summary>
    public Vector3 TangentAt(float s)
    {
        var d = PositionAt(s + 6f) - PositionAt(s - 6f);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The speed the profile allows at <paramref name="s"/>.</summary>
    public float SpeedLimitAt(float s)
    {
        s = Wrap(s);
        int i = PointAt(s);
        float segment = _distance[i + 1] - _distance[i];
        float t = segment > 0f ? (s - _distance[i]) / segment : 0f;
        return _speedLimit[i] + (_speedLimit[(i + 1) % _points.Length] - _speedLimit[i]) * t;
    }

    /// <summary>Signed turn at <paramref name="s"/>: positive to the right, in radians per unit.</summary>
    public float TurnAt(float s)
    {
        var a = TangentAt(s - 10f);
        var b = TangentAt(s + 10f);
        float cross = a.Z * b.X - a.X * b.Z;
        return cross / 20f;
    }

    private float Wrap(float s)
    {
        s %= Length;
        return s < 0f ? s + Length : s;
    }

    private float Radius(int i)
    {
        int n = _points.Length;
        Vector3 a = _points[(i - 1 + n) % n], b = _points[i], c = _points[(i + 1) % n];
        a.Y = b.Y = c.Y = 0f;
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
        float area2 = MathF.Abs(Vector3.Cross(b - a, c - a).Y);
        return area2 < 1e-4f ? 1e6f : ab * bc * ca / (2f * area2);
    }
}

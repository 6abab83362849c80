using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Game.World;

/// <summary>
/// Pulls its rigid body toward the nearest point of a spline with gravityConstant × mass / distance², each
/// physics step. Closer than <see cref="MinDistance"/> the pull stops growing, and at the spline itself there is
/// none: the inverse square would otherwise fling a body that touches the curve, or give it no direction at all.
/// </summary>
public sealed class SplineAnimatorGravity : Behaviour
{
    /// <summary>Below this distance the pull is that of this distance.</summary>
    public const float MinDistance = 1f;

    /// <summary>Closer than this the direction to the curve means nothing: no pull.</summary>
    public const float AtTheSpline = 1e-4f;

    public Spline? spline;
    public float gravityConstant = 9.81f;
    public int iterations = 5;

    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null || spline is null) return;
        _body.AddForce(Pull(spline, _body.position, _body.mass, gravityConstant, iterations));
    }

    /// <summary>The force on a body of <paramref name="mass"/> at <paramref name="position"/>; always finite.</summary>
    public static Vector3 Pull(Spline spline, Vector3 position, float mass, float gravityConstant, int iterations)
    {
        var c = spline.ShortestConnection(position, iterations);
        float d = c.Length();
        if (!(d > AtTheSpline) || !float.IsFinite(d)) return Vector3.Zero;
        float r = MathF.Max(d, MinDistance);
        var force = c / d * (gravityConstant * mass / (r * r));
        return float.IsFinite(force.X) && float.IsFinite(force.Y) && float.IsFinite(force.Z) ? force : Vector3.Zero;
    }
}

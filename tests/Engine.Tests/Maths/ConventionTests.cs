/*
 * Fixes the conventions of the maths helpers with worked values: right is +x, up is +y, forward is
 * +z, positive yaw turns forward to the right and positive pitch tips it down. Euler results are
 * judged by what they do to a vector or by the angle between rotations, since a quaternion and its
 * negative are the same rotation. The other tests cover wrapping, easing, parent and child
 * transforms, and random ranges. Those that need a transform open a HeadlessHost first.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Tests.Maths;

public class ConventionTests
{
    /// <summary>
    /// The tolerance applies to the distance between the points, not to each component. A NaN in
    /// the result fails too, because comparing NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3> EulerCases => new()
    {
        { 0, 90, 0, new Vector3(1, 0, 0) },
        { 90, 0, 0, new Vector3(0, -1, 0) },
        { 0, -90, 0, new Vector3(-1, 0, 0) },
        { 0, 180, 0, new Vector3(0, 0, -1) },
        { -90, 0, 0, new Vector3(0, 1, 0) },
        { 0, 0, 90, new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_TurnsForward(float x, float y, float z, Vector3 expected) =>
        Near(expected, Quat.Euler(x, y, z).Rotate(Vec3.forward));

    /// <summary>
    /// The input tells the orders apart: taken as Y, X, Z instead, right would go to back, then up,
    /// then left, ending at (-1, 0, 0).
    /// </summary>
    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // z 90 turns right into up; then x 90 turns up into forward; then y 90 turns forward into right.
        Near(new Vector3(1, 0, 0), Quat.Euler(90, 90, 90).Rotate(Vec3.right));
    }

    [Fact]
    public void Multiply_AppliesRightOperandFirst()
    {
        // Pitch first sends forward to down, which yaw leaves alone. Yaw first would give right,
        // which pitch leaves alone, so the fixed value below shows which operand acts first.
        Quaternion yaw = Quat.Euler(0, 90, 0), pitch = Quat.Euler(90, 0, 0);
        Near(yaw.Rotate(pitch.Rotate(Vec3.forward)), (yaw * pitch).Rotate(Vec3.forward));
        Near(new Vector3(0, -1, 0), (yaw * pitch).Rotate(Vec3.forward));
    }

    /// <summary>
    /// At a pitch of 90 yaw and roll turn about the same axis, so many angle triples describe one
    /// rotation. The test therefore compares rotations, not the angles that come back.
    /// </summary>
    public static TheoryData<Vector3> EulerRoundTrips => new()
    {
        new Vector3(10, 20, 30), new Vector3(350, 45, 0), new Vector3(0, 270, 15), new Vector3(89, 10, 0), new Vector3(90, 30, 0),
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void ToEuler_RoundTripsTheRotation(Vector3 euler)
    {
        var q = Quat.Euler(euler);
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.05f, $"{euler} came back as {Quat.ToEuler(q)}");
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget_AndSurvivesDegenerateCases()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("cam").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(10, 0, 0));
        Near(new Vector3(1, 0, 0), t.forward);
        Near(new Vector3(0, 1, 0), t.up);
        // Straight down is parallel to world up, which leaves the roll undefined, so up need only
        // be finite.
        t.LookAt(new Vector3(0, -10, 0));
        Near(new Vector3(0, -1, 0), t.forward);
        Assert.True(Vec3.IsFinite(t.up));
        var before = t.rotation;
        // A target at the transform's own position gives no direction, and the rotation must stay
        // exactly as it was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void LookRotationHorizontal_KeepsFallbackForVerticalDirections()
    {
        var fallback = Quat.Euler(0, 45, 0);
        // (0, -30, 0) has no horizontal part, so the fallback comes back. A small one is enough,
        // however steep the direction: (0, -30, 5) gives plain forward.
        Assert.Equal(fallback, Quat.LookRotationHorizontal(new Vector3(0, -30, 0), fallback));
        Near(new Vector3(0, 0, 1), Quat.LookRotationHorizontal(new Vector3(0, -30, 5), fallback).Rotate(Vec3.forward));
        var nan = Quat.LookRotation(new Vector3(float.NaN, 0, 0));
        Assert.Equal(Quaternion.Identity, nan);
    }

    /// <summary>
    /// The result is b - a brought into the range above -180 up to 180: from 0 to 270 is 270 - 360
    /// = -90, and from 350 to 10 is -340 + 360 = 20. An exact half turn comes out as +180.
    /// </summary>
    public static TheoryData<float, float, float> DeltaAngleCases => new()
    {
        { 0, 90, 90 }, { 0, 270, -90 }, { 350, 10, 20 }, { 10, 350, -20 }, { 0, 180, 180 }, { 720, 0, 0 }, { -90, 90, 180 },
    };

    [Theory]
    [MemberData(nameof(DeltaAngleCases))]
    public void DeltaAngle_GivesShortestSignedDifference(float a, float b, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    /// <summary>
    /// Negative input wraps upward, so -1 over 3 gives 2 where the % operator would give -1. The
    /// length itself wraps to 0.
    /// </summary>
    public static TheoryData<float, float, float> RepeatCases => new()
    {
        { 5, 3, 2 }, { -1, 3, 2 }, { 3, 3, 0 }, { 7.5f, 2.5f, 0 }, { -0.5f, 1, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void Repeat_WrapsIntoRange(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    [Fact]
    public void SmoothDamp_ApproachesWithoutOvershoot()
    {
        // SmoothDamp keeps its speed in v between calls, so the same variable must go into each
        // step. 120 steps of 1/60 s make 2 s.
        float v = 0f, x = 0f;
        var trace = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            trace.Add(x);
        }
        Assert.All(trace, p => Assert.InRange(p, 0f, 10f));
        Assert.Equal(10f, trace[^1], 1);
        // one step from rest: the critically damped spring's first move is small and positive.
        float v1 = 0f;
        float first = Mathf.SmoothDamp(0f, 10f, ref v1, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.InRange(first, 0.01f, 0.1f);
        Assert.True(v1 > 0f);
    }

    [Fact]
    public void MoveTowardsAndLerp_Clamp()
    {
        Assert.Equal(1f, Mathf.MoveTowards(0f, 1f, 5f));
        Assert.Equal(0.5f, Mathf.MoveTowards(0f, 1f, 0.5f));
        Assert.Equal(1f, Mathf.Lerp(0f, 1f, 2f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
    }

    [Fact]
    public void Transform_ChildFollowsParent_AndMirroredScaleMirrorsPosition()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").transform;
        var child = new SceneObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(0, 0, 5);
        parent.position = new Vector3(1, 0, 0);
        parent.rotation = Quat.Euler(0, 90, 0);
        // The yaw turns the child's offset (0, 0, 5) into (5, 0, 0), and the parent's position
        // adds 1 on x.
        Near(new Vector3(6, 0, 0), child.position);
        Near(new Vector3(0, 0, 5), parent.InverseTransformPoint(child.position));
        // Minus the parent's position the point is (0, 0, 4), and undoing the yaw turns that to
        // the left.
        Near(new Vector3(-4, 0, 0), parent.InverseTransformPoint(new Vector3(1, 0, 4)));
        parent.rotation = Quaternion.Identity;
        parent.localScale = new Vector3(1, 1, -1);
        Near(new Vector3(1, 0, -5), child.position);
        // Detaching keeps the world position, so the child does not jump to its local (0, 0, 5).
        child.SetParent(null);
        Near(new Vector3(1, 0, -5), child.position);
    }

    [Fact]
    public void Rng_IntRangeExcludesMax_FloatRangeIncludesBothEnds()
    {
        var rng = new Rng(1234);
        var ints = Enumerable.Range(0, 5000).Select(_ => rng.NextRange(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, rng.NextRange(5, 5));
        var floats = Enumerable.Range(0, 5000).Select(_ => rng.NextRange(2f, 3f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 2f, 3f));
        var a = new Rng(7);
        var b = new Rng(7);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.NextRange(0, 100)), Enumerable.Range(0, 10).Select(_ => b.NextRange(0, 100)));
    }
}

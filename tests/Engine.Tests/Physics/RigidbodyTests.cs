/*
 * Pins down the numbers a rigid body must give: drag, speed caps, forces, inertia, centre of mass,
 * teleports, kinematic motion, sleep and removal. Tests set properties or add forces, step the
 * host, where one frame is one physics step of Dt, and compare with a value worked out by hand.
 * FreeBody supplies a body with nothing acting on it, so that a change can be traced to the test
 * itself; tests that need gravity or contact build their pieces with Box and Floor. The expected
 * values rest on the update order, velocity first and then position.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Sits alone at y = 10 with gravity off, so nothing touches or pulls it. Angular drag keeps
    /// its default, which is why tests of exact spin set it to zero.
    /// </summary>
    private static Rigidbody FreeBody(Vector3 size, float mass = 1f)
    {
        var go = Box("Body", new Vector3(0, 10, 0), size, mass);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        return rb;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(20f)]
    [InlineData(50f)]
    public void Drag_SlowsBodyByThePerStepRule_OverFiftySteps(float drag)
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One);
        rb.drag = drag;
        rb.velocity = new Vector3(10f, 0f, 0f);
        host.Step(50);
        // Each step divides the speed by 1 + Dt * drag. Drag 2 gives 10 / 1.04^50, about 1.41, and
        // drag 50 halves the speed every step.
        float expected = 10f / MathF.Pow(1f + Dt * drag, 50);
        // The relative part suits ordinary speeds; the fixed 1e-6 takes over where heavy drag
        // leaves almost nothing, as in the row for 50.
        Assert.Equal(expected, rb.velocity.Length(), expected * 1e-4f + 1e-6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(3f)]
    [InlineData(20f)]
    public void AngularDrag_SlowsSpinByThePerStepRule_OverFiftySteps(float angularDrag)
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One);
        rb.angularDrag = angularDrag;
        rb.angularVelocity = new Vector3(0f, 5f, 0f);
        host.Step(50);
        // The same rule for spin: angular drag 3 leaves 5 / 1.06^50, about 0.27. A cube has equal
        // inertia about its axes, so the spin does not wobble and its length can be compared.
        float expected = 5f / MathF.Pow(1f + Dt * angularDrag, 50);
        Assert.Equal(expected, rb.angularVelocity.Length(), expected * 1e-4f + 1e-6f);
    }

    [Theory]
    [InlineData(null, 7f)]
    [InlineData(20f, 20f)]
    [InlineData(2f, 2f)]
    public void AngularSpeed_StaysAtTheCap_UnderAHugeTorque(float? cap, float expected)
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One);
        rb.angularDrag = 0f;
        // The null row leaves the cap unset and so checks that the default is 7.
        if (cap is { } c) rb.maxAngularVelocity = c;
        for (int i = 0; i < 30; i++)
        {
            // A 1 kg unit cube has an inertia of 1/6, so this torque alone would add some 600
            // rad/s per step. The cap has to hold after every step, not just at the end.
            rb.AddTorque(new Vector3(1000f, 5000f, 0f));
            host.Step();
            Assert.True(rb.angularVelocity.Length() <= expected + 1e-3f, $"step {i}: {rb.angularVelocity.Length()}");
        }
        Assert.Equal(expected, rb.angularVelocity.Length(), 1e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]            // 10 N * 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]     // 10 m/s^2 * 0.02 s
    [InlineData(ForceMode.Impulse, 2f, 5f)]            // 10 N s / 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, 0.5f, 0.4f)]
    public void AddForce_ChangesVelocityInTheSameStep(ForceMode mode, float mass, float expectedSpeed)
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One, mass);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 1e-5f);
        // A second step without a new force must leave the speed alone: a force acts for one step
        // and is then cleared, or 0.1 would become 0.2.
        host.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 1e-5f);
    }

    [Fact]
    public void Gravity_ActsInTheFirstStep()
    {
        using var host = NewHost();
        var rb = Box("Falling", new Vector3(0, 10, 0), Vector3.One).GetComponent<Rigidbody>()!;
        host.Step();
        Assert.Equal(-9.81f * Dt, rb.velocity.Y, 1e-5f);
        // The position moves by the new velocity, not the old one: one step drops the body 9.81 *
        // 0.0004, about 0.0039 m, where using the old velocity would leave it at 10.
        Assert.Equal(10f - 9.81f * Dt * Dt, rb.position.Y, 1e-5f);
    }

    [Fact]
    public void AddForce_InFixedUpdate_ActsInThatStep()
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One, 2f);
        rb.gameObject.AddComponent<Pusher>().localForce = new Vector3(0f, 0f, 10f);
        // FixedUpdate has to run before the step is solved, so the first step already shows 10 *
        // 0.02 / 2 = 0.1.
        host.Step();
        Assert.Equal(0.1f, rb.velocity.Z, 1e-5f);
    }

    [Fact]
    public void AddRelativeForce_PushesAlongTheBodysOwnAxes()
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One);
        // A quarter turn of yaw points the body's own z along world x, so the push must appear in
        // X and leave Z at zero.
        rb.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        rb.AddRelativeForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(1f, rb.velocity.X, 1e-5f);
        Assert.Equal(0f, rb.velocity.Z, 1e-5f);
    }

    [Fact]
    public void AddForceAtPosition_TurnsTheBodyAboutItsCentreOfMass()
    {
        using var host = NewHost();
        // A unit box of 6 kg has I = 1 about every axis.
        var rb = FreeBody(Vector3.One, 6f);
        rb.angularDrag = 0f;
        // The arm (0, 0, 1) crossed with the force (1, 0, 0) gives a torque of 1 about +y. With I
        // = 1 that is Dt rad/s, and the centre still gains force * Dt / mass.
        rb.AddForceAtPosition(new Vector3(1f, 0f, 0f), rb.worldCenterOfMass + new Vector3(0f, 0f, 1f));
        host.Step();
        Assert.Equal(1f * Dt / 6f, rb.velocity.X, 1e-6f);
        Assert.Equal(Dt, rb.angularVelocity.Y, 1e-5f);
    }

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 3f)]
    [InlineData(2, 4f)]
    public void AddTorque_WithAnAuthoredInertia_SpinsByTorqueOverInertia(int axis, float inertia)
    {
        using var host = NewHost();
        var rb = FreeBody(new Vector3(1f, 0.5f, 2f), 50f);
        rb.angularDrag = 0f;
        // Deliberately unlike what this 50 kg box would derive, about 17.7 around x, so a tensor
        // that was ignored would show. About x the spin is 10 * 0.02 / 2 = 0.1.
        rb.inertiaTensor = new Vector3(2f, 3f, 4f);
        var torque = new Vector3(axis == 0 ? 1f : 0f, axis == 1 ? 1f : 0f, axis == 2 ? 1f : 0f) * 10f;
        rb.AddTorque(torque);
        host.Step();
        Assert.Equal(10f * Dt / inertia, rb.angularVelocity.Length(), 1e-5f);
    }

    [Fact]
    public void AuthoredInertiaRotation_TurnsThePrincipalAxes()
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One, 10f);
        rb.angularDrag = 0f;
        rb.inertiaTensor = new Vector3(1f, 5f, 1f);
        // The heavy axis laid along world x: a torque about x now meets I = 5.
        rb.inertiaTensorRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rb.AddTorque(new Vector3(10f, 0f, 0f));
        host.Step();
        // This gives 0.04 rad/s; had the rotation been ignored, the torque would meet I = 1 and
        // give 0.2.
        Assert.Equal(10f * Dt / 5f, rb.angularVelocity.X, 1e-5f);
    }

    [Fact]
    public void DerivedInertia_IsTheBoxFormula_AndFollowsTheMass()
    {
        using var host = NewHost();
        var rb = FreeBody(new Vector3(1f, 2f, 3f), 6f);
        // Each axis is m / 12 times the sum of the squares of the other two sides: for x 6 * (4 +
        // 9) / 12 = 6.5. It is read before any step, so it must be ready on demand.
        AssertNear(new Vector3(6.5f, 5f, 2.5f), rb.inertiaTensor, 1e-3f);
        rb.mass = 12f;
        AssertNear(new Vector3(13f, 10f, 5f), rb.inertiaTensor, 1e-3f);
    }

    [Fact]
    public void DerivedInertia_ScaledUpAndAuthored_SlowsTheYawResponse()
    {
        using var host = NewHost();
        var rb = FreeBody(new Vector3(2f, 1f, 3f), 500f);
        rb.angularDrag = 0f;
        var derived = rb.inertiaTensor;
        // Writing the tensor back makes it authored, with only yaw changed: 500 * (4 + 9) / 12 is
        // about 542 and tripled 1625, so the torque gives about 0.0123 rad/s.
        rb.inertiaTensor = new Vector3(derived.X, derived.Y * 3f, derived.Z);
        rb.AddTorque(new Vector3(0f, 1000f, 0f));
        host.Step();
        Assert.Equal(1000f * Dt / (derived.Y * 3f), rb.angularVelocity.Y, 1e-5f);
    }

    [Fact]
    public void CentreOfMass_IsTheVolumeWeightedCentreOfTheSolidColliders()
    {
        using var host = NewHost();
        var go = new SceneObject("Compound");
        go.AddComponent<BoxCollider>().center = new Vector3(-1f, 0f, 0f);      // volume 1
        var big = go.AddComponent<BoxCollider>();
        big.center = new Vector3(2f, 0f, 0f);
        big.size = new Vector3(3f, 1f, 1f);                                   // volume 3
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // Placed far off so that a trigger wrongly counted would pull the centre well up in y.
        trigger.center = new Vector3(0f, 50f, 0f);
        trigger.radius = 5f;
        var rb = go.AddComponent<Rigidbody>();
        // (1 * -1 + 3 * 2) / 4 = 1.25. The body is added last and read at once, so it must gather
        // colliders that were there before it.
        AssertNear(new Vector3((-1f + 3f * 2f) / 4f, 0f, 0f), rb.centerOfMass, 1e-4f);
    }

    [Fact]
    public void CentreOfMass_WhenSet_KeepsTheTransformAndBecomesThePivot()
    {
        using var host = NewHost();
        var rb = FreeBody(new Vector3(2f, 1f, 2f), 10f);
        rb.angularDrag = 0f;
        rb.centerOfMass = new Vector3(0.5f, -0.25f, 0f);
        // Setting the centre must not shift the object; only the point it turns about changes.
        Assert.Equal(new Vector3(0, 10, 0), rb.transform.position);
        Vector3 pivot = rb.worldCenterOfMass;
        AssertNear(new Vector3(0.5f, 9.75f, 0f), pivot, 1e-5f);
        rb.angularVelocity = new Vector3(0f, 3f, 0f);
        host.Step(40);
        // 40 steps at 3 rad/s turn the body 2.4 rad. The pivot holds still while the origin, 0.5 m
        // from the axis, ends up about 0.9 m from its start.
        AssertNear(pivot, rb.worldCenterOfMass, 1e-4f);
        Assert.True(Vector3.Distance(rb.transform.position, new Vector3(0, 10, 0)) > 0.1f, "the origin swings round the pivot");
    }

    [Fact]
    public void SettingTheTransform_TeleportsTheBody_KeepingItsVelocity()
    {
        using var host = NewHost();
        var rb = FreeBody(Vector3.One);
        rb.velocity = new Vector3(1f, 0f, 0f);
        host.Step(5);
        rb.transform.position = new Vector3(50f, 3f, 50f);
        host.Step();
        // The step after the teleport starts from the new place and adds 1 m/s * Dt, so the move
        // is neither overwritten by the old pose nor turned into speed.
        AssertNear(new Vector3(50f + Dt, 3f, 50f), rb.transform.position, 1e-4f);
        Assert.Equal(1f, rb.velocity.X, 1e-5f);
        // The ray asks the physics scene itself, which shows that the collider moved along with
        // the transform.
        Assert.True(Physics.Raycast(new Vector3(50f, 10f, 50f), -Vector3.UnitY, out var hit));
        Assert.Equal(rb.gameObject, hit.collider.gameObject);
    }

    [Fact]
    public void Kinematic_IgnoresForcesAndGravity_AndMovesWithItsTransform()
    {
        using var host = NewHost();
        var rb = Box("Kinematic", new Vector3(0, 5, 0), Vector3.One).GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        for (int i = 0; i < 20; i++)
        {
            rb.AddForce(new Vector3(100f, 100f, 0f));
            host.Step();
        }
        // Compared exactly: a kinematic body must not drift at all, even with a force added before
        // every step.
        Assert.Equal(new Vector3(0, 5, 0), rb.transform.position);
        rb.transform.position = new Vector3(3f, 5f, 0f);
        host.Step();
        Assert.Equal(new Vector3(3, 5, 0), rb.transform.position);
        Assert.True(Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(5.5f, hit.point.Y, 1e-4f);
    }

    [Fact]
    public void Kinematic_SwitchedBack_ResumesWithTheVelocitySetMeanwhile()
    {
        using var host = NewHost();
        var rb = Box("Kart", new Vector3(0, 5, 0), Vector3.One).GetComponent<Rigidbody>()!;
        host.Step(10);
        rb.isKinematic = true;
        // Replaces the fall speed gained in the first 10 steps. The velocity is stored while
        // kinematic but does not move the body.
        rb.velocity = new Vector3(4f, 0f, 0f);
        Vector3 held = rb.transform.position;
        host.Step(10);
        Assert.Equal(held, rb.transform.position);
        rb.isKinematic = false;
        host.Step();
        Assert.Equal(4f, rb.velocity.X, 1e-4f);
        // Just one step of gravity, about -0.196. Had the earlier fall speed survived, this would
        // be near -2.
        Assert.Equal(-9.81f * Dt, rb.velocity.Y, 1e-4f);
        host.Step(10);
        Assert.True(rb.transform.position.X > held.X + 0.5f);
        Assert.True(rb.transform.position.Y < held.Y);
    }

    [Fact]
    public void MovePosition_OnAKinematicBody_PushesADynamicBodyOutOfItsWay()
    {
        using var host = NewHost();
        Floor();
        var pusher = Box("Pusher", new Vector3(0, 0.5f, 0), Vector3.One).GetComponent<Rigidbody>()!;
        pusher.isKinematic = true;
        var crate = Box("Crate", new Vector3(1.6f, 0.5f, 0), Vector3.One);
        host.Step(5);
        for (int i = 0; i < 50; i++)
        {
            // Moves 0.04 m a step, 2 m in all. The gap to the crate is 0.6 m, so contact comes
            // partway through.
            pusher.MovePosition(pusher.position + new Vector3(2f * Dt, 0f, 0f));
            host.Step();
        }
        Assert.Equal(2f, pusher.position.X, 1e-3f);
        // The pusher's front ends at 2.5, so a crate pushed clear has its centre at 3 or more; 2.9
        // leaves room for slight overlap in the contact.
        Assert.True(crate.transform.position.X > 2.9f, $"crate at {crate.transform.position.X}");
    }

    [Fact]
    public void Velocity_ReadsZero_WhileTheBodySleeps()
    {
        using var host = NewHost();
        Floor();
        var rb = Box("Crate", new Vector3(0, 0.6f, 0), Vector3.One).GetComponent<Rigidbody>()!;
        // Long enough for the 0.1 m drop to settle and the body to fall asleep.
        host.RunSeconds(4f);
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.velocity);
        // Adding a force has to wake the body, or the push would be lost. The bound of 40 against
        // 50 leaves room for friction on the floor.
        rb.AddForce(new Vector3(0f, 0f, 50f), ForceMode.VelocityChange);
        host.Step();
        Assert.False(rb.IsSleeping());
        Assert.True(rb.velocity.Z > 40f);
    }

    [Fact]
    public void DestroyingTheRigidbody_LeavesItsCollidersStandingAsStaticOnes()
    {
        using var host = NewHost();
        var go = Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        host.Step(10);
        EngineObject.Destroy(go.GetComponent<Rigidbody>());
        host.Step();
        // Read only after the step that follows the removal, so the later exact comparison starts
        // from the static pose.
        float y = go.transform.position.Y;
        host.Step(20);
        Assert.Equal(y, go.transform.position.Y);
        Assert.Null(go.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(y + 0.5f, hit.point.Y, 1e-4f);
    }

    /// <summary>
    /// Tolerance is on the straight-line distance between the two vectors, not on each component,
    /// and a distance equal to it passes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

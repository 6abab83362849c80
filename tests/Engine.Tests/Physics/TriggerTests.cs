/*
 * Checks how trigger colliders report overlaps: enter, stay and exit notices, their counts per
 * step, and the lack of any push on the body. A test opens a host, builds shapes with the shared
 * kit, adds a NoticeLog to whichever object should hear the notices, then steps the host and
 * counts log entries by kind and by the other object's name. Set-up has to come before stepping,
 * because notices are produced only as the host runs. Gate builds the trigger volumes, and
 * KinematicDriver moves bodies that have no velocity of their own.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class TriggerTests
{
    /// <summary>
    /// The three ways a body can advance: by its own velocity, by MovePosition, or by having its
    /// transform written directly.
    /// </summary>
    public enum Drive { Dynamic, KinematicMove, KinematicTransform }

    /// <summary>Moves a kinematic body along x at a set speed, by MovePosition or by writing its transform.</summary>
    private sealed class KinematicDriver : Behaviour
    {
        public float speed;
        public bool useMovePosition;

        protected override void FixedUpdate()
        {
            // One step covers speed times the fixed step, so 60 m/s at 0.02 s is a jump of 1.2 m.
            // The body is only ever at those separate places, which is what makes a thin trigger
            // hard to notice.
            var rb = GetComponent<Rigidbody>()!;
            var step = new Vector3(speed * KartRace.Engine.Timing.Time.fixedDeltaTime, 0f, 0f);
            if (useMovePosition) rb.MovePosition(rb.position + step);
            else transform.position += step;
        }
    }

    private static SceneObject Gate(Vector3 position, Vector3 size)
    {
        // Only the gate passes a null mass; boxes meant to move leave it at its default or give a
        // number, and the tests then fetch their Rigidbody. The name "Gate" matters, since the log
        // counts look it up.
        var gate = Box("Gate", position, size, mass: null);
        gate.GetComponent<BoxCollider>()!.isTrigger = true;
        return gate;
    }

    [Theory]
    [InlineData(5f, 0f, Drive.Dynamic)]
    [InlineData(30f, 0f, Drive.Dynamic)]
    [InlineData(60f, 0f, Drive.Dynamic)]
    [InlineData(60f, 0.37f, Drive.Dynamic)]
    [InlineData(60f, 0.81f, Drive.Dynamic)]
    [InlineData(60f, 0.37f, Drive.KinematicMove)]
    [InlineData(60f, 0.81f, Drive.KinematicTransform)]
    [InlineData(5f, 0f, Drive.KinematicTransform)]
    public void BodyDrivenThroughATrigger_GetsOneEnterAndOneExit_WithNoResponse(float speed, float startOffset, Drive drive)
    {
        // The gate is 2 m thick along x and the ball adds 0.25 m at either side, so they overlap
        // while the ball's centre is within 1.25 m of the origin. With 1.2 m jumps that is just
        // two or three steps. The start offsets shift where those steps fall: 0.37 gives centres
        // at -0.83 and 0.37, and 0.81 gives -0.39 and 0.81.
        using var host = NewHost();
        var gateLog = Gate(Vector3.Zero, new Vector3(2f, 4f, 4f)).AddComponent<NoticeLog>();
        var ball = Sphere("Ball", new Vector3(-30f + startOffset, 0f, 0f), 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var log = ball.AddComponent<NoticeLog>();
        if (drive == Drive.Dynamic) rb.velocity = new Vector3(speed, 0f, 0f);
        else
        {
            // A kinematic body isn't carried by velocity, so the driver has to move it. Its fields
            // are set before the first step runs.
            rb.isKinematic = true;
            var driver = ball.AddComponent<KinematicDriver>();
            driver.speed = speed;
            driver.useMovePosition = drive == Drive.KinematicMove;
        }
        // Time is scaled so that the ball travels 60 m at any speed, from about -30 to about +30:
        // 12 s at 5 m/s, 1 s at 60 m/s.
        host.RunSeconds(60f / speed);

        // Proves the ball really went past the gate, so the exit counts below mean something.
        Assert.True(ball.transform.position.X > 10f);
        Assert.Equal(1, log.Count("TriggerEnter", "Gate"));
        Assert.Equal(1, log.Count("TriggerExit", "Gate"));
        Assert.Equal(1, gateLog.Count("TriggerEnter", "Ball"));
        Assert.Equal(1, gateLog.Count("TriggerExit", "Ball"));
        // An unchanged speed shows the trigger neither pushed nor slowed the ball.
        if (drive == Drive.Dynamic) Assert.Equal(speed, rb.velocity.X, 1e-3f);
    }

    /// <summary>
    /// A small box resting inside a turned trigger's bounding box: only a real overlap counts. The turned gate is a
    /// 2 m cube turned 45 degrees (a diamond); the sheared one is a unit cube turned 45 degrees under a parent
    /// stretched twice along x (a rhombus reaching 1.41 m along x and 0.71 m along z).
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.5f, true)]
    [InlineData(false, 1.0f, 1.0f, false)]
    [InlineData(false, 1.3f, 0f, true)]
    [InlineData(true, 0.5f, 0.2f, true)]
    [InlineData(true, 0.9f, 0.35f, false)]
    [InlineData(true, 1.3f, 0f, true)]
    public void BoxBesideATurnedTrigger_OverlapsOnlyWhereTheShapesMeet(bool sheared, float x, float z, bool inside)
    {
        // The diamond holds points where |x| + |z| is at most 1.41: (0.5, 0.5) sums to 1.0 and is
        // in, (1, 1) sums to 2 and is out, though its bounding box covers it. For the rhombus the
        // test is |x| / 1.41 + |z| / 0.71 at most 1: (0.9, 0.35) gives about 1.13, so it is out.
        using var host = NewHost();
        SceneObject gate;
        if (sheared)
        {
            var parent = new SceneObject("Stretch");
            parent.transform.localScale = new Vector3(2f, 1f, 1f);
            gate = Gate(Vector3.Zero, Vector3.One);
            gate.transform.SetParent(parent.transform, false);
        }
        else gate = Gate(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The turn is local, so the parent's stretch applies after it and skews the cube. A
        // stretch applied before the turn would only give a longer box.
        gate.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var probe = Box("Probe", new Vector3(x, 0f, z), new Vector3(0.06f, 0.06f, 0.06f));
        probe.GetComponent<Rigidbody>()!.useGravity = false;
        var log = probe.AddComponent<NoticeLog>();
        host.Step(3);
        Assert.Equal(inside ? 1 : 0, log.Count("TriggerEnter", "Gate"));
    }

    [Fact]
    public void TriggerStay_ComesEveryStepWhileInside()
    {
        using var host = NewHost();
        Gate(Vector3.Zero, new Vector3(10f, 4f, 4f));
        var ball = Sphere("Ball", new Vector3(-8f, 0f, 0f), 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(2f, 0f, 0f);
        var log = ball.AddComponent<NoticeLog>();
        // The ball touches the gate after 2.75 m and leaves it after 13.25 m, about 6.6 s in, so 8
        // s covers both ends.
        host.RunSeconds(8f);
        int enter = log.Entries.First(e => e.Kind == "TriggerEnter").Frame;
        int exit = log.Entries.First(e => e.Kind == "TriggerExit").Frame;
        var stays = log.Entries.Where(e => e.Kind == "TriggerStay").Select(e => e.Frame).ToList();
        // Stays fill the steps strictly between enter and exit, with no gap or repeat: an enter at
        // 100 and an exit at 362 need stays 101 to 361.
        Assert.Equal(Enumerable.Range(enter + 1, exit - enter - 1), stays);
        // About 10.5 m of overlap at 2 m/s.
        Assert.InRange(exit - enter, 255, 270);
    }

    [Fact]
    public void KinematicBody_ResetInsideAStaticTrigger_StillCountsAsInside()
    {
        using var host = NewHost();
        Gate(Vector3.Zero, new Vector3(6f, 4f, 6f));
        var kart = Box("Kart", new Vector3(0f, 0f, 0f), new Vector3(1f, 0.5f, 2f));
        var rb = kart.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var log = kart.AddComponent<NoticeLog>();
        host.Step(3);
        // Switching to kinematic in the middle of an overlap must not end it or start it afresh,
        // hence still one enter and no exit below.
        rb.isKinematic = true;
        host.Step(50);
        Assert.Equal(1, log.Count("TriggerEnter", "Gate"));
        Assert.Equal(0, log.Count("TriggerExit"));
        // Every step after the enter: 2 while dynamic, 50 while kinematic.
        Assert.Equal(52, log.Count("TriggerStay"));
        // The gate reaches only 3 m from the origin, so this jump clears it, and a single step is
        // enough to report the exit.
        kart.transform.position = new Vector3(20f, 0f, 0f);
        host.Step();
        Assert.Equal(1, log.Count("TriggerExit"));
    }

    [Fact]
    public void TriggerOnARigidBody_ReportsTheFloorItOverlaps_AndAddsNoMass()
    {
        using var host = NewHost();
        Floor();
        var kart = Box("Kart", new Vector3(0f, 0.55f, 0f), Vector3.One, 10f);
        // The sensor has no body of its own and hangs under the kart; its notices are expected in
        // the log on the kart, which owns the Rigidbody.
        var sensor = new SceneObject("Sensor");
        sensor.transform.SetParent(kart.transform, false);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 3f;
        var log = kart.AddComponent<NoticeLog>();
        var rb = kart.GetComponent<Rigidbody>()!;
        host.RunSeconds(1f);
        Assert.Equal(1, log.Count("TriggerEnter", "Floor"));
        Assert.Equal(1, log.Count("CollisionEnter", "Floor"));
        Assert.InRange(kart.transform.position.Y, 0.49f, 0.51f);
        // A solid 1 m cube of 10 kg has inertia 10 / 12 * (1 + 1) = 10 / 6 about each axis.
        // Counting the 3 m sphere would change that figure.
        Assert.Equal(10f / 6f, rb.inertiaTensor.X, 1e-3f);
    }

    [Fact]
    public void IgnoredLayers_NeitherTriggerNorCollide()
    {
        using var host = NewHost();
        var floor = Floor();
        floor.layer = 9;
        var zone = Gate(new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f));
        zone.layer = 9;
        var crate = Box("Crate", new Vector3(0f, 4f, 0f), Vector3.One);
        crate.layer = 8;
        var log = crate.AddComponent<NoticeLog>();
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, to show the pair has no order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        host.RunSeconds(1.5f);
        Assert.Empty(log.Entries);
        Assert.True(crate.transform.position.Y < -2f);

        // For the second drop the crate must also lose the speed gained in the first. The log was
        // empty until here, so the counts below belong to this drop alone.
        Physics.IgnoreLayerCollision(8, 9, false);
        crate.transform.position = new Vector3(0f, 4f, 0f);
        crate.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        host.RunSeconds(1.5f);
        Assert.Equal(1, log.Count("TriggerEnter", "Gate"));
        Assert.Equal(1, log.Count("CollisionEnter", "Floor"));
    }
}

/*
 * Checks the enter, stay and exit notices that colliding and overlapping objects receive.
 * NoticeLog components record what each object hears, the host steps the world, and the tests
 * compare counts, partners and contact data. Counts over a time span rely on 50 steps per second.
 * A log is not a neutral observer: a body that carries one is kept awake for its stay notices, so
 * where a test puts the log is part of its setup.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class ContactNoticeTests
{
    [Fact]
    public void CollisionEnter_CarriesContactPointsNormalsAndTheImpactVelocity_ToBothSides()
    {
        using var host = NewHost();
        var floorLog = Floor().AddComponent<NoticeLog>();
        var ball = Sphere("Ball", new Vector3(0f, 2.5f, 0f), 0.5f);
        var ballLog = ball.AddComponent<NoticeLog>();
        // RunUntil stops at the first notice, so the contacts and velocity read below are those of
        // the impact and not of a later one.
        Assert.True(host.RunUntil(() => ballLog.Count("CollisionEnter") > 0, 2f));

        Assert.NotEmpty(ballLog.LastContacts);
        foreach (var contact in ballLog.LastContacts)
        {
            // The normal points from the other collider towards the one being told: up for the
            // ball, down for the floor.
            Assert.True(Vector3.Distance(Vector3.UnitY, contact.normal) < 1e-3f, $"normal {contact.normal}");
            Assert.InRange(contact.point.Y, -0.05f, 0.05f);
            Assert.Equal("Ball", contact.thisCollider.name);
            Assert.Equal("Floor", contact.otherCollider.name);
            Assert.True(contact.separation <= 0.01f);
        }
        // Falling 2 m: about 6.3 m/s, the floor coming up at the ball.
        Assert.InRange(ballLog.LastRelativeVelocity.Y, 5.5f, 6.8f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, floorLog.LastContacts[0].normal) < 1e-3f);
        // The relative velocity is the other side's minus one's own, so the signs are opposite.
        // The ball hears 0 - (-6.3) = 6.3 and the floor hears -6.3.
        Assert.InRange(floorLog.LastRelativeVelocity.Y, -6.8f, -5.5f);
        Assert.Equal(1, floorLog.Count("CollisionEnter", "Ball"));
    }

    [Fact]
    public void StayNotices_ComeEveryStep_ForABodyAtRest_WhichThereforeNeverSleeps()
    {
        using var host = NewHost();
        Floor();
        var crate = Box("Crate", new Vector3(0f, 0.55f, 0f), Vector3.One);
        var log = crate.AddComponent<NoticeLog>();
        // The crate starts 0.05 above the floor; this second lets it land and settle before the
        // count begins.
        host.RunSeconds(1f);
        int before = log.Count("CollisionStay");
        host.RunSeconds(4f);
        // 4 seconds at 50 steps each make 200 notices. One missing or doubled step changes the
        // sum, so the comparison is exact.
        Assert.Equal(before + 200, log.Count("CollisionStay"));
        Assert.False(crate.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    [Fact]
    public void SleepingBody_StaysInsideATrigger_ThatCountsStays()
    {
        using var host = NewHost();
        Floor();
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), mass: null);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // The log sits on the zone and not on the crate. On the crate it would keep the body awake
        // and the case under test would not arise.
        var zoneLog = zone.AddComponent<NoticeLog>();
        var crate = Box("Crate", new Vector3(0f, 0.55f, 0f), Vector3.One);
        host.RunSeconds(4f);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping(), "a body nobody listens to on itself may sleep");
        int before = zoneLog.Count("TriggerStay", "Crate");
        host.RunSeconds(1f);
        // The zone hears one stay per step, 50 in the second, although the crate inside it does
        // not move. Falling asleep must not be taken for leaving, hence no exit either.
        Assert.Equal(before + 50, zoneLog.Count("TriggerStay", "Crate"));
        Assert.Equal(0, zoneLog.Count("TriggerExit"));
    }

    /// <summary>
    /// The contact can end by destroying an object, deactivating it or disabling just its collider,
    /// and either the static floor or the dynamic crate can be the side that goes.
    /// </summary>
    public enum Removal { DestroyFloor, DeactivateFloor, DisableFloorCollider, DestroyCrate, DeactivateCrate }

    [Theory]
    [InlineData(Removal.DestroyFloor)]
    [InlineData(Removal.DeactivateFloor)]
    [InlineData(Removal.DisableFloorCollider)]
    [InlineData(Removal.DestroyCrate)]
    [InlineData(Removal.DeactivateCrate)]
    public void RemovingOneSide_EndsTheContactAtOnce_WithNoStaleNoticeLater(Removal removal)
    {
        using var host = NewHost();
        var floor = Floor();
        var floorLog = floor.AddComponent<NoticeLog>();
        var crate = Box("Crate", new Vector3(0f, 0.55f, 0f), Vector3.One);
        var crateLog = crate.AddComponent<NoticeLog>();
        host.RunSeconds(1f);
        Assert.Equal(1, crateLog.Count("CollisionEnter"));

        bool floorGoes = removal is Removal.DestroyFloor or Removal.DeactivateFloor or Removal.DisableFloorCollider;
        switch (removal)
        {
            case Removal.DestroyFloor: EngineObject.Destroy(floor); break;
            case Removal.DeactivateFloor: floor.SetActive(false); break;
            case Removal.DisableFloorCollider: floor.GetComponent<BoxCollider>()!.enabled = false; break;
            case Removal.DestroyCrate: EngineObject.Destroy(crate); break;
            case Removal.DeactivateCrate: crate.SetActive(false); break;
        }
        host.Step();
        // Names the two logs by role, so one set of assertions serves every removal. The remaining
        // side must hear one exit.
        var (gone, stays) = floorGoes ? (floorLog, crateLog) : (crateLog, floorLog);
        // Taken after the step, so whatever the removed side heard while going is included. From
        // here on its log must not grow.
        int goneHeard = gone.Entries.Count;
        Assert.Equal(1, stays.Count("CollisionExit"));
        int afterExit = stays.Entries.Count;
        host.RunSeconds(2f);
        Assert.Equal(goneHeard, gone.Entries.Count);
        // Also proves that stays stop with the exit: two more seconds would otherwise add about
        // 100 entries.
        Assert.Equal(afterExit, stays.Entries.Count);
        Assert.DoesNotContain(stays.Entries, e => e.Other == "<gone>");
        if (floorGoes) Assert.True(crate.transform.position.Y < -1f, "the crate falls once the floor is gone");
    }

    [Fact]
    public void DeactivatedTrigger_ExitsTheBodyInside_AndEntersItAgainWhenBack()
    {
        using var host = NewHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), mass: null);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var ball = Sphere("Ball", Vector3.Zero, 0.5f);
        // Without gravity the ball stays at the zone's centre, so the notices can come only from
        // switching the zone off and on.
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var log = ball.AddComponent<NoticeLog>();
        host.Step(5);
        Assert.Equal(1, log.Count("TriggerEnter", "Zone"));
        zone.SetActive(false);
        // Asserted before any step: the exit is delivered inside SetActive. The five steps after
        // it must not repeat it.
        Assert.Equal(1, log.Count("TriggerExit", "Zone"));
        host.Step(5);
        Assert.Equal(1, log.Count("TriggerExit", "Zone"));
        Assert.Equal(1, log.Count("TriggerEnter", "Zone"));
        zone.SetActive(true);
        // Coming back does need a step, because the overlap has to be found again; it then counts
        // as a new enter.
        host.Step();
        Assert.Equal(2, log.Count("TriggerEnter", "Zone"));
    }

    [Fact]
    public void CompoundBody_NoticesReachTheChildColliderAndTheBodysObject()
    {
        using var host = NewHost();
        Floor();
        var kart = new SceneObject("Kart");
        kart.transform.position = new Vector3(0f, 1f, 0f);
        var bodyLog = kart.AddComponent<NoticeLog>();
        var wheel = new SceneObject("Wheel");
        wheel.transform.SetParent(kart.transform, false);
        wheel.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        wheel.AddComponent<SphereCollider>().radius = 0.3f;
        var wheelLog = wheel.AddComponent<NoticeLog>();
        // The body is added after the child's collider, so it has to adopt colliders that already
        // exist below it.
        var rb = kart.AddComponent<Rigidbody>();
        Assert.Equal(rb, wheel.GetComponent<SphereCollider>()!.attachedRigidbody);
        Assert.True(host.RunUntil(() => wheelLog.Count("CollisionEnter") > 0, 2f));
        Assert.Equal(1, bodyLog.Count("CollisionEnter", "Floor"));
        // The kart has no collider of its own, so its notice must name the wheel as the side that
        // touched.
        Assert.Equal("Wheel", bodyLog.LastContacts[0].thisCollider.name);
        // The wheel's underside is 0.5 + 0.3 = 0.8 below the kart's origin, so the kart rests at
        // about 0.8 after falling 0.2.
        Assert.InRange(kart.transform.position.Y, 0.75f, 0.85f);
    }

    [Fact]
    public void ColliderAddedUnderABody_JoinsIt_AndLeavesWhenReparented()
    {
        using var host = NewHost();
        var kart = Box("Kart", new Vector3(0f, 5f, 0f), Vector3.One);
        kart.GetComponent<Rigidbody>()!.useGravity = false;
        var bumper = new SceneObject("Bumper");
        var collider = bumper.AddComponent<BoxCollider>();
        bumper.transform.SetParent(kart.transform, false);
        bumper.transform.localPosition = new Vector3(0f, 0f, 2f);
        Assert.Equal(kart.GetComponent<Rigidbody>(), collider.attachedRigidbody);
        kart.GetComponent<Rigidbody>()!.velocity = new Vector3(1f, 0f, 0f);
        // 50 steps are one second, so at 1 m/s the kart moves from x = 0 to x = 1 and must carry
        // the bumper there, still 2 ahead along z.
        host.Step(50);
        Assert.True(Physics.Raycast(new Vector3(1f, 10f, 2f), -Vector3.UnitY, out var hit));
        Assert.Equal(collider, hit.collider);
        // With true the bumper keeps its world place. Detached, it must stay at x = 1 while the
        // kart goes on to x = 2, which the two rays below tell apart.
        bumper.transform.SetParent(null, true);
        Assert.Null(collider.attachedRigidbody);
        host.Step(50);
        Assert.True(Physics.Raycast(new Vector3(1f, 10f, 2f), -Vector3.UnitY, out hit));
        Assert.Equal(collider, hit.collider);
        Assert.True(Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Kart", hit.collider.name);
    }
}

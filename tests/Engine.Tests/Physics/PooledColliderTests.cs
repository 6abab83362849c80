/*
 * Takes colliders through a switch off and on again, often with a change made in between, and
 * checks that the physics side has rebuilt them from their present state. A test builds its scene
 * on its own host, steps it so the scene is registered, switches objects with SetActive and steps
 * again before it looks. The outcome is read from outside, through rays, trigger notices, resting
 * places, the centre of mass or the count of library bodies, so a stale copy left at an old place
 * shows up as a wrong hit or number.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

/// <summary>Static colliders switched off and on again, as pooled items are: they must stand as they are now.</summary>
public class PooledColliderTests
{
    /// <summary>
    /// Names the one change made to the wall while it is inactive; Nothing has no case in the
    /// switch and so tests the bare off and on.
    /// </summary>
    public enum WhileOff { Nothing, Moved, Turned, Resized, ParentScaled, Reparented, MadeTrigger }

    /// <summary>
    /// centreX and halfX describe the wall along x after the change. It starts 2 m wide there, so
    /// the half is 1; a quarter turn about y brings its 4 m side onto x and makes it 2, and a
    /// parent scaled by 1.5 makes it 1.5.
    /// </summary>
    [Theory]
    [InlineData(WhileOff.Nothing, 0f, 1f)]
    [InlineData(WhileOff.Moved, 6f, 1f)]
    [InlineData(WhileOff.Turned, 0f, 2f)]          // a 2 x 2 x 4 box turned a quarter about y
    [InlineData(WhileOff.Resized, 0f, 3f)]
    [InlineData(WhileOff.ParentScaled, 0f, 1.5f)]
    [InlineData(WhileOff.Reparented, -4f, 1f)]
    [InlineData(WhileOff.MadeTrigger, 0f, 1f)]
    public void StaticBox_SwitchedOffAndOn_IsHitWhereAndAsItStandsNow(WhileOff change, float centreX, float halfX)
    {
        using var host = NewHost();
        var parent = new SceneObject("Parent");
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(-4f, 0f, 0f);
        var wall = Box("Wall", Vector3.Zero, new Vector3(2f, 2f, 4f), mass: null);
        wall.transform.SetParent(parent.transform, true);
        var box = wall.GetComponent<BoxCollider>()!;
        host.Step();
        // Shows that the wall is registered before it is switched off, so the miss that follows
        // comes from the switch and not from a wall that was never there.
        Assert.True(Physics.Raycast(new Vector3(20f, 0f, 0f), -Vector3.UnitX, out var before));
        Assert.Equal(1f, before.point.X, 1e-3f);

        wall.SetActive(false);
        host.Step();
        Assert.False(Physics.Raycast(new Vector3(20f, 0f, 0f), -Vector3.UnitX, out _), "a switched-off collider is not hit");
        switch (change)
        {
            case WhileOff.Moved: wall.transform.position = new Vector3(6f, 0f, 0f); break;
            case WhileOff.Turned: wall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case WhileOff.Resized: box.size = new Vector3(6f, 2f, 4f); break;
            case WhileOff.ParentScaled: parent.transform.localScale = new Vector3(1.5f, 1f, 1f); break;
            // Passing false keeps the local position of zero, so the wall jumps to its new parent
            // at x = -4. Keeping the world position would leave it at 0 and fail the row.
            case WhileOff.Reparented: wall.transform.SetParent(other.transform, false); break;
            case WhileOff.MadeTrigger: box.isTrigger = true; break;
        }
        wall.SetActive(true);
        host.Step();

        // A ray set to ignore triggers would pass through the MadeTrigger wall, so that row asks
        // for them. The other rows keep Ignore and so also prove that the wall came back solid.
        bool hitsTriggers = change == WhileOff.MadeTrigger;
        Assert.True(Physics.Raycast(new Vector3(20f, 0f, 0f), -Vector3.UnitX, out var hit, 100f,
            queryTriggerInteraction: hitsTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore));
        Assert.Equal(box, hit.collider);
        // This ray finds the right face and the one below the left face; together they fix both
        // centre and width. Moved gives 7 and 5, Resized gives 3 and -3.
        Assert.Equal(centreX + halfX, hit.point.X, 1e-3f);
        Assert.True(Physics.Raycast(new Vector3(-20f, 0f, 0f), Vector3.UnitX, out var back, 100f,
            queryTriggerInteraction: hitsTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore));
        Assert.Equal(centreX - halfX, back.point.X, 1e-3f);
    }

    [Fact]
    public void ThrownTrigger_LaidAgainAndAgain_EntersOnlyTheBodyItLandsOn()
    {
        using var host = NewHost();
        var item = Box("Item", Vector3.Zero, Vector3.One, mass: null);
        item.GetComponent<BoxCollider>()!.isTrigger = true;
        // The item is built at the origin, where Near stands, so it goes off before the first
        // step; otherwise an extra enter could be counted.
        item.SetActive(false);
        var near = Sphere("Near", new Vector3(0f, 0f, 0f), 0.4f);
        var far = Sphere("Far", new Vector3(30f, 0f, 0f), 0.4f);
        // Without gravity both spheres stay at x = 0 and x = 30, where the item is laid later.
        near.GetComponent<Rigidbody>()!.useGravity = false;
        far.GetComponent<Rigidbody>()!.useGravity = false;
        var nearLog = near.AddComponent<NoticeLog>();
        var farLog = far.AddComponent<NoticeLog>();
        host.Step();

        // Each sphere's place comes up twice and 15 is clear of both, so each log must end with
        // two enters and two exits.
        float[] spots = { 0f, 30f, 15f, 0f, 30f };
        foreach (float x in spots)
        {
            item.transform.position = new Vector3(x, 0f, 0f);
            item.SetActive(true);
            // Three steps of overlap must still give a single enter; the step after switching off
            // gives the exit its chance to be reported.
            host.Step(3);
            item.SetActive(false);
            host.Step();
        }

        Assert.Equal(2, nearLog.Count("TriggerEnter", "Item"));
        Assert.Equal(2, nearLog.Count("TriggerExit", "Item"));
        Assert.Equal(2, farLog.Count("TriggerEnter", "Item"));
        Assert.Equal(2, farLog.Count("TriggerExit", "Item"));
    }

    [Fact]
    public void SolidBox_BackFromThePool_StopsAFallingCrateAtItsNewPlace()
    {
        using var host = NewHost();
        var pad = Box("Pad", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), mass: null);
        host.Step();
        // The pad goes off, moves and comes back with no step in between, so the next step has to
        // cope with the whole change at once.
        pad.SetActive(false);
        pad.transform.position = new Vector3(10f, -0.5f, 0f);
        pad.SetActive(true);
        var crate = Box("Crate", new Vector3(10f, 2f, 0f), Vector3.One);
        var missed = Box("Missed", new Vector3(0f, 2f, 0f), Vector3.One);
        host.RunSeconds(2f);
        // The pad's top is at y = 0, so a unit crate rests with its centre at 0.5. The other crate
        // has nothing below it and in 2 s of free fall drops nearly 20 m, far past -5.
        Assert.Equal(0.5f, crate.transform.position.Y, 0.05f);
        Assert.True(missed.transform.position.Y < -5f, "nothing is left at the pad's old place");
    }

    [Fact]
    public void ColliderOnABody_TurnedOnAgain_MovesWithTheBody()
    {
        using var host = NewHost();
        Floor();
        var kart = Box("Kart", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var bumper = new SceneObject("Bumper");
        bumper.transform.SetParent(kart.transform, false);
        bumper.transform.localPosition = new Vector3(0f, 0f, 1f);
        // The bumper spans y 0.25 to 0.75, clear of the floor, and its front face is 1 + 0.25 =
        // 1.25 m ahead of the kart's centre.
        bumper.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 0.5f);
        host.Step();
        bumper.SetActive(false);
        host.Step();
        bumper.SetActive(true);
        kart.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 3f);
        host.RunSeconds(0.5f);
        Assert.Equal(kart.GetComponent<Rigidbody>(), bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 20f), -Vector3.UnitZ, out var hit));
        Assert.Equal("Bumper", hit.collider.name);
        // Measured from where the kart really is, since friction with the floor makes the distance
        // covered uncertain. A bumper left behind as a static box would not keep this offset.
        Assert.Equal(kart.transform.position.Z + 1.25f, hit.point.Z, 0.02f);
    }

    public enum BodyChange { Nothing, MovedOnTheBody, Resized, BodyRemoved }

    /// <summary>
    /// A body of two boxes (a 2 m base and a 1 m cab 1.5 m forward); the cab is switched off and on again, as a
    /// blown-up kart's colliders are. The centre of mass and what a ray meets must follow the cab as it is now.
    /// </summary>
    [Theory]
    [InlineData(BodyChange.Nothing, 1.5f, 2f, 1.5f / 9f)]          // 1 of 9 units of volume, 1.5 m forward
    [InlineData(BodyChange.MovedOnTheBody, 3f, 3.5f, 3f / 9f)]
    [InlineData(BodyChange.Resized, 1.5f, 2.5f, 0.75f)]           // a 2 m cab: 8 of 16 units of volume
    [InlineData(BodyChange.BodyRemoved, 1.5f, 2f, 0f)]
    public void CollidersOfABody_SwitchedOffAndOn_AreRebuiltAsTheyStandNow(BodyChange change, float cabZ, float frontZ,
        float comZ)
    {
        using var host = NewHost();
        var kart = Box("Kart", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));
        var rb = kart.GetComponent<Rigidbody>()!;
        // Kinematic, so with no floor the kart stays at y = 5 and z = 0, and local z values can be
        // compared directly with world ones.
        rb.isKinematic = true;
        var cab = new SceneObject("Cab");
        cab.transform.SetParent(kart.transform, false);
        cab.transform.localPosition = new Vector3(0f, 0f, 1.5f);
        var cabBox = cab.AddComponent<BoxCollider>();
        host.Step();
        // The cab keeps its default size, which has to be a 1 m cube for this figure: (8 * 0 + 1 *
        // 1.5) / 9.
        Assert.Equal(1.5f / 9f, rb.centerOfMass.Z, 1e-3f);

        cab.SetActive(false);
        host.Step();
        Assert.Equal(0f, rb.centerOfMass.Z, 1e-3f);
        switch (change)
        {
            case BodyChange.MovedOnTheBody: cab.transform.localPosition = new Vector3(0f, 0f, 3f); break;
            case BodyChange.Resized: cabBox.size = new Vector3(2f, 2f, 2f); cab.transform.localPosition = new Vector3(0f, 0f, 1.5f); break;
            case BodyChange.BodyRemoved: EngineObject.Destroy(rb); break;
        }
        // Stepped with the cab still off, so a removed body is gone before the cab returns and the
        // cab must come back as a static collider.
        host.Step();
        cab.SetActive(true);
        host.Step();

        // With the body destroyed there is no centre of mass to ask for, so that row checks the
        // cab's attachment instead.
        if (change == BodyChange.BodyRemoved) Assert.Null(cabBox.attachedRigidbody);
        else Assert.Equal(comZ, rb.centerOfMass.Z, 1e-3f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 20f), -Vector3.UnitZ, out var hit));
        Assert.Equal(cabBox, hit.collider);
        float cabHalf = change == BodyChange.Resized ? 1f : 0.5f;
        Assert.Equal(frontZ, hit.point.Z, 1e-3f);
        Assert.Equal(cabZ + cabHalf, hit.point.Z, 1e-3f);
    }

    public enum Ending { Destroyed, DestroyedWhileOff, SceneObjectDestroyedWhileOff }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.DestroyedWhileOff)]
    [InlineData(Ending.SceneObjectDestroyedWhileOff)]
    public void PooledCollider_GoneForGood_LeavesNoLibraryBodyBehind(Ending ending)
    {
        using var host = NewHost();
        Floor();
        host.Step();
        // Read after the floor has been stepped in, so later differences come from the items
        // alone.
        int baseline = PhysicsStats.libraryBodies;
        var items = new List<SceneObject>();
        for (int i = 0; i < 5; i++) items.Add(Box($"Item{i}", new Vector3(i * 3f, 3f, 0f), Vector3.One, mass: null));
        host.Step();
        Assert.Equal(baseline + 5, PhysicsStats.libraryBodies);

        for (int round = 0; round < 4; round++)
        {
            foreach (var item in items) item.SetActive(false);
            host.Step();
            foreach (var item in items) item.SetActive(true);
            host.Step();
        }
        // One body left behind per switch would add 5 in each of the 4 rounds, 20 in all.
        Assert.Equal(baseline + 5, PhysicsStats.libraryBodies);

        foreach (var item in items)
        {
            // In the two WhileOff endings the item is switched off and destroyed with no step
            // between, so the clean-up meets a collider that has only just gone inactive.
            if (ending != Ending.Destroyed) item.SetActive(false);
            if (ending == Ending.SceneObjectDestroyedWhileOff) EngineObject.Destroy(item);
            else EngineObject.Destroy(item.GetComponent<BoxCollider>()!);
        }
        host.Step(2);
        Assert.Equal(baseline, PhysicsStats.libraryBodies);
    }
}

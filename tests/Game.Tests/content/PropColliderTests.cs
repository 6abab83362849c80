using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race.Cameras;
using KartRace.Game.Tests.Kart;

namespace KartRace.Game.Tests.Content;

/// <summary>The scenery of a race is solid: karts stop at trunks and rocks, and the chase camera stays out of them.</summary>
public class PropColliderTests
{
    [Fact]
    public void Level1_EveryTreeAndRock_HasItsCollider_AndTheCrownsStopNoKart()
    {
        using var race = DrivingScene.Level1(alone: true);
        int trees = 0, rocks = 0;
        foreach (var box in SceneObject.FindObjectsOfType<BoxCollider>())
        {
            if (box.gameObject.name == "Tree") trees++;
            if (box.gameObject.name == "Rock") rocks++;
        }
        Assert.True(trees > 100 && rocks > 20, $"{trees} trunks, {rocks} rocks");
        var crown = SceneObject.Find("Crown")!;
        Assert.Equal(RaceScene.FoliageLayer, crown.layer);
        Assert.True(Physics.GetIgnoreLayerCollision(RaceScene.FoliageLayer, race.Player.gameObject.layer));
    }

    [Theory]
    [InlineData("Tree")]
    [InlineData("Rock")]
    public void AKart_DrivenAtAProp_StopsAtIt(string prop)
    {
        using var race = DrivingScene.Level1(alone: true);
        race.RunToGo();
        var target = FirstProp(prop);
        var (toProp, _) = SetDownFacing(race.Player, target.position, 14f, awayFrom: false);
        race.Hold(Key.W, true);
        float furthest = float.NegativeInfinity;
        for (int frame = 0; frame < 150; frame++)
        {
            race.Host.Step();
            furthest = MathF.Max(furthest, Along(race.Player.transform.position - target.position, toProp));
        }
        // The kart's nose meets the prop well before its centre reaches the prop's.
        Assert.True(furthest < -1f, $"the kart's centre came {furthest:F2} m past the {prop}'s");
    }

    [Fact]
    public void ChaseCamera_WithATreeBehindTheKart_StaysInFrontOfIt_AndOutOfIt()
    {
        using var race = DrivingScene.Level1(alone: true);
        race.RunToGo();
        var tree = FirstProp("Tree");
        var (_, kartAt) = SetDownFacing(race.Player, tree.position, 4f, awayFrom: true);
        var cam = Camera.main!.transform;
        // As after a reset: the camera snaps behind the kart, looking along it.
        cam.rotation = race.Player.transform.rotation;
        CameraCode.resetCamera();
        float kartToTree = Flat(tree.position - kartAt).Length();
        for (int frame = 0; frame < 60; frame++)
        {
            race.Host.Step();
            var at = cam.position;
            Assert.True(Flat(at - race.Player.transform.position).Length() < kartToTree,
                $"frame {frame}: the camera is {Flat(at - race.Player.transform.position).Length():F2} m behind the kart, the tree {kartToTree:F2} m");
            foreach (var c in Physics.OverlapSphere(at, 0.05f))
            {
                Assert.False(c.attachedRigidbody is null, $"frame {frame}: the camera is inside {c.gameObject.name}");
            }
        }
    }

    /// <summary>The first prop of that name whose foot stands well clear of every other prop's.</summary>
    private static Transform FirstProp(string name)
    {
        var props = new List<Transform>();
        foreach (var box in SceneObject.FindObjectsOfType<BoxCollider>())
        {
            if (box.gameObject.name is "Tree" or "Rock") props.Add(box.transform);
        }
        foreach (var p in props)
        {
            if (p.gameObject.name != name) continue;
            bool alone = true;
            foreach (var q in props)
            {
                if (q != p && Flat(q.position - p.position).Length() < 22f) alone = false;
            }
            if (alone) return p;
        }
        throw new InvalidOperationException("no " + name + " stands alone");
    }

    /// <summary>
    /// Sets the kart down on the ground <paramref name="gap"/> from the prop, on the side of the nearest track point,
    /// facing the prop (or away from it), at rest. Returns the horizontal direction toward the prop and the kart's seat.
    /// </summary>
    private static (Vector3 toProp, Vector3 at) SetDownFacing(PlayerCar kart, Vector3 prop, float gap, bool awayFrom)
    {
        var points = PlayerCar.pointList!;
        var nearest = points[0];
        foreach (var p in points)
        {
            if (Flat(p - prop).Length() < Flat(nearest - prop).Length()) nearest = p;
        }
        var toProp = Vector3.Normalize(Flat(prop - nearest));
        var at = prop - toProp * gap;
        Assert.True(Physics.Raycast(at + new Vector3(0f, 60f, 0f), Vec3.down, out var ground, 120f, layerMask: 1),
            "ground under the kart");
        at = ground.point + new Vector3(0f, 0.3f, 0f);
        var body = kart.GetComponent<Rigidbody>()!;
        kart.transform.position = at;
        kart.transform.rotation = Quat.LookRotation(awayFrom ? -toProp : toProp);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        return (toProp, at);
    }

    private static float Along(Vector3 v, Vector3 direction) => Vector3.Dot(Flat(v), direction);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

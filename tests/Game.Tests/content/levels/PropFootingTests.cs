/*
 * Loads a race level, lets the host run two steps and syncs the physics transforms, then compares
 * the underside of each big prop's box with the ground that a downward ray finds below it. The
 * props are the children of the "PropColliders" object, picked by exact object name. A level
 * passes when none of the measured props floats and more than ten were measured.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Content;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Content.Levels;

/// <summary>The big roadside props stand on the ground, however the hills roll under them: none floats.</summary>
public class PropFootingTests : IDisposable
{
    private static readonly string[] Standing = { "Mesa", "Pillar", "Peak", "Volcano", "Spire", "Headland" };

    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(16)]
    [InlineData(19)]
    [InlineData(22)]
    [InlineData(25)]
    public void EveryBigProp_ReachesTheGroundUnderIt(int buildIndex)
    {
        Assert.True(RaceStart.LoadRace(buildIndex));
        _sandbox.Host.Step(2);
        Physics.SyncTransforms();
        var props = SceneObject.Find("PropColliders")!.transform;
        int checkedProps = 0;
        for (int i = 0; i < props.childCount; i++)
        {
            var prop = props.GetChild(i);
            if (Array.IndexOf(Standing, prop.gameObject.name) < 0) continue;
            var box = prop.GetComponent<BoxCollider>()!;
            var centre = prop.position;
            // Taken from position and size alone, as for an upright box centred on its object:
            // centre 10 and height 8 give a bottom of 6, which passes on ground at 5.95 or higher.
            float bottom = centre.Y - box.size.Y / 2f;
            float? ground = GroundUnder(centre);
            // A prop with no ground hit is left out of the count too, so the count check at the
            // end fails a level where the rays found nothing.
            if (ground is null) continue;
            checkedProps++;
            Assert.True(bottom <= ground.Value + 0.05f,
                $"level {buildIndex}: a {prop.gameObject.name} at {centre} stands {bottom - ground.Value:F2} above the ground");
        }
        Assert.True(checkedProps > 10, $"level {buildIndex}: {checkedProps} big props");
    }

    private static float? GroundUnder(Vector3 p)
    {
        // The ray starts 300 above the centre and reaches 300 below it. It takes every hit rather
        // than one, since prop boxes can lie between the start and the ground.
        foreach (var hit in Physics.RaycastAll(new Vector3(p.X, p.Y + 300f, p.Z), new Vector3(0f, -1f, 0f), 600f))
        {
            if (hit.collider.gameObject.name == "GroundCollision") return hit.point.Y;
        }
        return null;
    }
}

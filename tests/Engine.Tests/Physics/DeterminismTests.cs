/*
 * Runs one crowded physics scene several times and demands the same final poses, bit for bit
 * rather than within a tolerance. RunScene builds everything anew in its own host and takes the
 * threading mode as its only input, so any difference comes from the stepping itself.
 */
using System.Numerics;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class DeterminismTests
{
    /// <summary>Boxes and balls tumbling onto a bumpy mesh and into each other, one pushed along; every pose after 300 steps.</summary>
    private static List<(Vector3 Position, Quaternion Rotation)> RunScene(bool multithreaded)
    {
        using var host = NewHost();
        Physics.multithreaded = multithreaded;
        MeshObject("Road", Grid(30, 1f, (x, z) => 0.2f * MathF.Sin(x) * MathF.Cos(z * 0.5f)));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // Lays the bodies out in rows of four, each 0.9 higher than the last, so they land one
            // after another and hit those already down.
            var position = new Vector3(-3f + (i % 4) * 1.7f, 1.5f + i * 0.9f, -2f + (i / 4) * 1.6f);
            var go = i % 3 == 2
                ? Sphere($"Ball{i}", position, 0.4f, 2f)
                : Box($"Box{i}", position, new Vector3(1f, 0.5f + 0.1f * i, 1.2f), 1f + i);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f * i, 0f);
            bodies.Add(go.GetComponent<Rigidbody>()!);
        }
        bodies[0].gameObject.AddComponent<Pusher>().localForce = new Vector3(0f, 0f, 30f);
        host.Step(300);
        // ToList reads the poses now. A deferred query would read them only after the host had
        // been disposed.
        var poses = bodies.Select(b => (b.transform.position, b.transform.rotation)).ToList();
        // The switch is static and would otherwise carry over into later tests.
        Physics.multithreaded = false;
        return poses;
    }

    [Fact]
    public void SameSceneSteppedTwice_GivesIdenticalPoses()
    {
        var first = RunScene(multithreaded: false);
        var second = RunScene(multithreaded: false);
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Position.Y < 3f);
    }

    [Fact]
    public void WorkerThreads_GiveTheSamePosesAsOneThread()
    {
        Assert.Equal(RunScene(multithreaded: false), RunScene(multithreaded: true));
    }
}

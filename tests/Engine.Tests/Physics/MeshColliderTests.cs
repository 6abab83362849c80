/*
 * Checks mesh colliders as ground: how bodies slide over them, which notices they raise, and which
 * mesh data they accept. The driving tests build a road with Grid or by hand, put a box on it and
 * push it, then watch its velocity or its NoticeLog. A road consists of many triangles but must
 * act as one surface and one contact, without bumps or extra notices at the inner edges. The
 * remaining tests use rays or a resting crate to check winding, skipped triangles and the kind of
 * body a mesh may sit on.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class MeshColliderTests
{
    /// <summary>A kart-sized box (1 x 0.5 x 2, 100 kg) on the road, heading <paramref name="headingDegrees"/>.</summary>
    private static (Rigidbody Body, NoticeLog Log) Kart(Vector3 position, float headingDegrees, float force)
    {
        var go = Box("Kart", position, new Vector3(1f, 0.5f, 2f), 100f);
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(headingDegrees * MathF.PI / 180f, 0f, 0f);
        go.GetComponent<BoxCollider>()!.friction = 0.2f;
        // The force is local, so it turns with the heading. At 500 N the 100 kg box gains 5 m/s
        // each second before friction.
        go.AddComponent<Pusher>().localForce = new Vector3(0f, 0f, force);
        return (go.GetComponent<Rigidbody>()!, go.AddComponent<NoticeLog>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void KartBox_PushedOverAFineMesh_SlidesWithoutBumpsAtTheEdges(float heading)
    {
        using var host = NewHost();
        MeshObject("Road", Grid(100, 1f)).friction = 0.2f;
        var (rb, _) = Kart(new Vector3(-25f, 0.26f, -25f), heading, 500f);
        // The box starts 0.01 above the road; the landing is left out of the measurement.
        host.RunSeconds(0.5f);
        float maxVertical = 0f, maxTilt = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            maxVertical = MathF.Max(maxVertical, MathF.Abs(rb.velocity.Y));
            Vector3 w = rb.angularVelocity;
            // Yaw, the Y part, is left out on purpose: turning on the flat is harmless, while
            // pitch or roll shows a catch on an edge.
            maxTilt = MathF.Max(maxTilt, MathF.Sqrt(w.X * w.X + w.Z * w.Z));
        }
        Assert.True(rb.velocity.Length() > 5f, $"the push moves it ({rb.velocity.Length()} m/s)");
        Assert.True(maxVertical < 0.02f, $"vertical speed reached {maxVertical} m/s");
        Assert.True(maxTilt < 0.05f, $"pitch/roll rate reached {maxTilt} rad/s");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Mesh_IsOneContact_EnterOnceStayEveryStepExitOnAJump(float heading)
    {
        using var host = NewHost();
        MeshObject("Road", Grid(100, 1f)).friction = 0.2f;
        var (rb, log) = Kart(new Vector3(-40f, 0.3f, -40f), heading, 400f);
        host.RunSeconds(3f);

        Assert.Equal(1, log.Count("CollisionEnter", "Road"));
        Assert.Equal(0, log.Count("CollisionExit"));
        int enterFrame = log.Entries.First(e => e.Kind == "CollisionEnter").Frame;
        var stayFrames = log.Entries.Where(e => e.Kind == "CollisionStay").Select(e => e.Frame).ToList();
        // Stay frames must follow the enter frame with no gap or repeat: entering in frame 10
        // means stays in 11, 12, 13 and so on. The next check makes the run reach the current
        // frame.
        Assert.Equal(Enumerable.Range(enterFrame + 1, stayFrames.Count), stayFrames);
        Assert.Equal(KartRace.Engine.Timing.Time.frameCount, stayFrames[^1]);

        // 5 m/s upwards keeps the box in the air for about 2 * 5 / 9.81 = 1 second. At 0.3 s it is
        // still up, and 1.5 s later it is down again.
        rb.velocity += new Vector3(0f, 5f, 0f);
        host.RunSeconds(0.3f);
        Assert.Equal(1, log.Count("CollisionExit", "Road"));
        host.RunSeconds(1.5f);
        Assert.Equal(2, log.Count("CollisionEnter", "Road"));
        // Still one exit: the landing must not break contact again.
        Assert.Equal(1, log.Count("CollisionExit", "Road"));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void FastKart_OnACrestedRoad_HearsItsGroundContactEveryStep(float speed)
    {
        using var host = NewHost();
        // 10 x 600 m of 2 x 1 m cells with gentle crests: never steep enough to leave the ground.
        int nx = 5, nz = 600;
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        for (int i = 0; i <= nx; i++)
        {
            for (int k = 0; k <= nz; k++)
            {
                float z = k - 300f;
                // At 60 m/s the sharpest crest asks for 0.3 * 0.05 * 0.05 * 60 * 60 = 2.7 m/s²
                // downwards, well below gravity, so the kart can follow the road and a lost
                // contact would be an error in the notices.
                vertices[i * (nz + 1) + k] = new Vector3(i * 2f - 5f, 0.3f * MathF.Sin(z * 0.05f), z);
            }
        }
        var triangles = new List<int>();
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                // Vertices are stored column by column, nz + 1 = 601 to a column. The first cell
                // gives a = 0, b = 1, c = 602, d = 601; the order a, b, c and a, c, d makes both
                // triangles face up.
                int a = i * (nz + 1) + k, b = a + 1, c = a + nz + 2, d = a + nz + 1;
                triangles.AddRange(new[] { a, b, c, a, c, d });
            }
        }
        MeshObject("Road", (vertices, triangles.ToArray())).friction = 0.4f;
        var kart = Box("Kart", new Vector3(0f, 0.6f, -290f), new Vector3(2f, 1f, 3f), 500f);
        var rb = kart.GetComponent<Rigidbody>()!;
        var log = kart.AddComponent<NoticeLog>();
        host.RunSeconds(0.5f);
        rb.velocity = new Vector3(0f, 0f, speed);
        // Enough steps for 500 m: at 60 m/s that is 500 / 60 / 0.02, cut to 416. From z = -290 the
        // kart ends near 210, short of the road's end at 300.
        int stepsToRun = (int)(500f / speed / Dt);
        int start = log.Count("CollisionStay");
        for (int i = 0; i < stepsToRun; i++)
        {
            // Pulls the speed back to its target in proportion to what friction took. Acceleration
            // mode makes this independent of the 500 kg mass.
            rb.AddForce(new Vector3(0f, 0f, speed - rb.velocity.Z) * 5f, ForceMode.Acceleration);
            host.Step();
        }
        Assert.True(kart.transform.position.Z > 150f, $"at z {kart.transform.position.Z}");
        Assert.Equal(0, log.Count("CollisionExit"));
        // One stay for each step, however many triangles the kart crosses in it.
        Assert.Equal(stepsToRun, log.Count("CollisionStay") - start);
    }

    /// <summary>
    /// A box holds on a slope when the friction exceeds the slope's tangent. For 20 degrees that is
    /// 0.364, so 0.6 holds and 0.05 slides.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.05f, true)]
    public void Box_OnASlope_RestsOnlyWithEnoughFriction(float friction, bool slides)
    {
        using var host = NewHost();
        float slope = MathF.Tan(20f * MathF.PI / 180f);
        MeshObject("Slope", Grid(40, 1f, (x, _) => -x * slope)).friction = friction;
        var go = Box("Crate", new Vector3(0f, 0.8f, 0f), new Vector3(1f, 0.5f, 1f), 20f);
        // The surface falls towards positive x, and -20 degrees about z lays the box flat on it,
        // so it does not land on an edge and tumble.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20f * MathF.PI / 180f);
        go.GetComponent<BoxCollider>()!.friction = friction;
        host.RunSeconds(1f);
        Vector3 settled = go.transform.position;
        // Movement is measured only after the first second, so the drop onto the slope does not
        // count as creeping.
        host.RunSeconds(2f);
        float moved = Vector3.Distance(settled, go.transform.position);
        if (slides) Assert.True(moved > 1f, $"moved {moved} m");
        else Assert.True(moved < 0.01f, $"crept {moved} m");
    }

    [Fact]
    public void Mesh_TakesAnyObjectWithVerticesAndTriangles()
    {
        using var host = NewHost();
        var (vertices, triangles) = Grid(4, 1f);
        var collider = new SceneObject("Ground").AddComponent<MeshCollider>();
        collider.sharedMesh = new FakeMesh { vertices = vertices, triangles = triangles };
        // 4 x 4 cells with two triangles each make 32.
        Assert.Equal(32, collider.triangleCount);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5f, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(collider, hit.collider);
        // An object without vertices and triangles is refused with an exception rather than taken
        // as an empty mesh.
        Assert.Throws<ArgumentException>(() => collider.SetMesh(new object()));
    }

    [Fact]
    public void Mesh_TakesTheEngineRenderMesh_WithItsWinding()
    {
        using var host = NewHost();
        var (vertices, triangles) = Grid(6, 1f);
        var mesh = new KartRace.Engine.Rendering.Mesh("road") { vertices = vertices, triangles = triangles };
        var collider = new SceneObject("Ground").AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        Assert.Same(mesh, collider.sharedMesh);
        Assert.True(KartRace.Engine.Rendering.Winding.Faces(vertices[triangles[0]], vertices[triangles[1]], vertices[triangles[2]], Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5f, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(collider, hit.collider);
        // The surface is one-sided: a ray from below meets the back of the triangles and passes
        // through.
        Assert.False(Physics.Raycast(new Vector3(0.3f, -5f, 0.2f), Vector3.UnitY));
    }

    /// <summary>
    /// Shares no interface or base class with the engine, so it can be accepted only for its two
    /// members.
    /// </summary>
    private sealed class FakeMesh
    {
        public Vector3[] vertices { get; init; } = Array.Empty<Vector3>();
        public int[] triangles { get; init; } = Array.Empty<int>();
    }

    [Fact]
    public void Mesh_SkipsDegenerateTriangles_KeepingTheOthersIndices()
    {
        using var host = NewHost();
        var vertices = new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0),       // a line: no area
            new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1),
        };
        // Triangle 0 is a line, triangle 1 is sound, and triangle 2 names vertex 9 of only 6. Just
        // the middle one can be hit.
        var collider = MeshObject("Ground", (vertices, new[] { 0, 1, 2, 3, 4, 5, 9, 1, 2 }));
        Assert.True(Physics.Raycast(new Vector3(0.2f, 5f, 0.6f), -Vector3.UnitY, out var hit));
        Assert.Equal(collider, hit.collider);
        // The index refers to the list as given. Numbering only the triangles kept would report 0.
        Assert.Equal(1, hit.triangleIndex);
    }

    [Fact]
    public void Mesh_OnAKinematicBody_Collides_OnADynamicOne_IsLeftOut()
    {
        using var host = NewHost();
        var platform = MeshObject("Platform", Grid(6, 1f));
        var rb = platform.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var crate = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        host.RunSeconds(1f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);

        // Capturing begins before the switch, so the message about the left-out mesh cannot be
        // missed.
        using var capture = KartRace.Engine.Diagnostics.Log.Capture();
        rb.isKinematic = false;
        // Without gravity the platform itself does not fall away, so the crate can drop only by
        // passing through the mesh.
        rb.useGravity = false;
        host.RunSeconds(1f);
        Assert.True(crate.transform.position.Y < -1f, "the crate falls once the mesh is left out");
        Assert.Contains(capture.Texts, t => t.Contains("MeshCollider on 'Platform'"));
    }
}

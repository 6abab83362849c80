using System.Diagnostics;
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using PhysicsBench;

// Physics step cost on a race-like scene: kart boxes pushed along a 20 x 1000 m road mesh lined with checkpoint
// triggers, each kart listening for stay notices as the game's karts do. Reports the median and p99 of single
// steps, and managed bytes allocated per step once warm (all threads).
Log.Quiet = true;
const float Dt = 0.02f;

// A first pass warms the JIT's tiers; the figures come from the second.
for (int pass = 0; pass < 2; pass++)
{
    bool report = pass == 1;
    StepCase(report, "6_karts_20k_tris", karts: 6, cellX: 2f, cellZ: 1f, multithreaded: false);
    StepCase(report, "6_karts_800_tris", karts: 6, cellX: 10f, cellZ: 5f, multithreaded: false);
    StepCase(report, "6_karts_80_tris", karts: 6, cellX: 20f, cellZ: 25f, multithreaded: false);
    StepCase(report, "60_bodies_800_tris", karts: 60, cellX: 10f, cellZ: 5f, multithreaded: false);
    StepCase(report, "60_bodies_20k_tris", karts: 60, cellX: 2f, cellZ: 1f, multithreaded: false);
    StepCase(report, "60_bodies_20k_tris_multithreaded", karts: 60, cellX: 2f, cellZ: 1f, multithreaded: true);
    RayCase(report);
    BuildCase(report);
}

static void StepCase(bool report, string name, int karts, float cellX, float cellZ, bool multithreaded)
{
    using var host = new HeadlessHost(frameTime: Dt, rethrowExceptions: false);
    Physics.multithreaded = multithreaded;
    Track.Build(cellX, cellZ);
    var bodies = Track.Karts(karts);

    for (int i = 0; i < 200; i++) Drive(bodies);
    foreach (var rb in bodies) rb.GetComponent<GroundWatch>()!.Restart();

    const int steps = 1000;
    var times = new double[steps];
    long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
    for (int i = 0; i < steps; i++)
    {
        long start = Stopwatch.GetTimestamp();
        Drive(bodies);
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
    }
    long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
    Physics.multithreaded = false;
    if (!report) return;

    Array.Sort(times);
    Console.WriteLine($"physics_step_{name}_median: {times[steps / 2]:F1} us");
    Console.WriteLine($"physics_step_{name}_p99: {times[steps * 99 / 100]:F1} us");
    Console.WriteLine($"physics_step_{name}_allocated_per_step: {allocated / (double)steps:F1} bytes");
    int onRoad = 0, missed = 0;
    foreach (var rb in bodies)
    {
        if (rb.position.Y > -1f) onRoad++;
        missed += rb.GetComponent<GroundWatch>()!.stepsWithoutContact;
    }
    Console.WriteLine($"physics_step_{name}_bodies_on_road: {onRoad} of {bodies.Count}");
    // Karts treat "contact ended" as "left the ground": on this road it should never happen.
    Console.WriteLine($"physics_step_{name}_steps_without_ground_contact: {missed} of {bodies.Count * steps}");
}

static void Drive(List<Rigidbody> bodies)
{
    // Roughly what a kart's FixedUpdate does: a push along its heading below a speed cap, sideways grip, and
    // steering that holds the heading down the road.
    for (int i = 0; i < bodies.Count; i++)
    {
        var rb = bodies[i];
        Quaternion q = rb.rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q), right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 v = rb.velocity;
        if (v.LengthSquared() < 30f * 30f) rb.AddRelativeForce(new Vector3(0f, 0f, 9f * rb.mass));
        rb.AddForce(-right * (Vector3.Dot(v, right) * 10f), ForceMode.Acceleration);
        rb.AddTorque(new Vector3(0f, -forward.X * 20f - rb.angularVelocity.Y * 5f, 0f), ForceMode.Acceleration);
    }
    Physics.Simulate(Dt);
    for (int i = 0; i < bodies.Count; i++) bodies[i].GetComponent<GroundWatch>()!.EndStep();
}

static void RayCase(bool report)
{
    using var host = new HeadlessHost(frameTime: Dt, rethrowExceptions: false);
    Track.Build(2f, 1f);
    Physics.Simulate(Dt);
    const int rays = 20000;
    var rng = new Random(7);
    var origins = new Vector3[rays];
    for (int i = 0; i < rays; i++) origins[i] = new Vector3((float)(rng.NextDouble() * 19 - 9.5), 5f, (float)(rng.NextDouble() * 990 - 495));
    int hits = 0;
    long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
    long start = Stopwatch.GetTimestamp();
    for (int i = 0; i < rays; i++)
    {
        if (Physics.Raycast(origins[i], -Vector3.UnitY, out _, 20f)) hits++;
    }
    double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / rays;
    long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
    if (!report) return;
    Console.WriteLine($"raycast_down_20k_tris: {us:F2} us");
    Console.WriteLine($"raycast_down_20k_tris_hit_rate: {100.0 * hits / rays:F2} %");
    Console.WriteLine($"raycast_down_20k_tris_allocated_per_ray: {allocated / (double)rays:F1} bytes");
}

static void BuildCase(bool report)
{
    using var host = new HeadlessHost(frameTime: Dt, rethrowExceptions: false);
    // 100k triangles: the largest track mesh the game is meant to collide with.
    long start = Stopwatch.GetTimestamp();
    Track.Build(20f / 25f, 1000f / 2500f);
    Physics.Simulate(Dt);
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    if (report) Console.WriteLine($"mesh_collider_build_100k_tris: {ms:F0} ms");
}

namespace PhysicsBench
{
    internal static class Track
    {
        public const float Width = 20f, Length = 1000f;

        /// <summary>The road: cells of cellX by cellZ metres (two triangles each) with gentle crests, and a trigger every 10 m.</summary>
        public static void Build(float cellX, float cellZ)
        {
            int nx = (int)MathF.Round(Width / cellX), nz = (int)MathF.Round(Length / cellZ);
            var vertices = new Vector3[(nx + 1) * (nz + 1)];
            for (int i = 0; i <= nx; i++)
            {
                for (int k = 0; k <= nz; k++)
                {
                    float x = i * cellX - Width / 2f, z = k * cellZ - Length / 2f;
                    vertices[i * (nz + 1) + k] = new Vector3(x, 0.3f * MathF.Sin(z * 0.05f), z);
                }
            }
            var triangles = new int[nx * nz * 6];
            int w = 0;
            for (int i = 0; i < nx; i++)
            {
                for (int k = 0; k < nz; k++)
                {
                    int a = i * (nz + 1) + k, b = a + 1, c = a + nz + 2, d = a + nz + 1;
                    triangles[w++] = a; triangles[w++] = b; triangles[w++] = c;
                    triangles[w++] = a; triangles[w++] = c; triangles[w++] = d;
                }
            }
            var road = new SceneObject("Road").AddComponent<MeshCollider>();
            road.SetMesh(vertices, triangles);
            road.friction = 0.4f;

            for (float z = -Length / 2f + 5f; z < Length / 2f; z += 10f)
            {
                var gate = new SceneObject("Checkpoint");
                gate.transform.position = new Vector3(0f, 1.5f, z);
                var box = gate.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(Width, 3f, 2f);
            }
        }

        /// <summary>Kart boxes (2 x 1 x 3, 500 kg) in rows of six across the road, near its start.</summary>
        public static List<Rigidbody> Karts(int count)
        {
            var list = new List<Rigidbody>(count);
            for (int n = 0; n < count; n++)
            {
                var go = new SceneObject("Kart" + n);
                go.transform.position = new Vector3(-8.25f + (n % 6) * 3.3f, 1.2f, -Length / 2f + 20f + (n / 6) * 6f);
                go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = 500f;
                rb.angularDrag = 5f;
                go.AddComponent<GroundWatch>();
                list.Add(rb);
            }
            return list;
        }
    }

    /// <summary>Listens as a kart does: ground contact and time inside trigger volumes, every step.</summary>
    internal sealed class GroundWatch : Behaviour
    {
        public int stepsWithoutContact, insideSteps;
        private bool _heard;

        public void Restart() => stepsWithoutContact = 0;

        /// <summary>After each step: counts it when no road contact was heard in it.</summary>
        public void EndStep()
        {
            if (!_heard) stepsWithoutContact++;
            _heard = false;
        }

        protected override void OnCollisionEnter(Collision collision) => _heard |= collision.collider.name == "Road";

        protected override void OnCollisionStay(Collision collision) => _heard |= collision.collider.name == "Road";

        protected override void OnTriggerStay(Collider other) => insideSteps++;
    }
}

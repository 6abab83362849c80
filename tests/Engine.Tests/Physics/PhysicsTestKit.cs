using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

/// <summary>Scene pieces for physics tests, on a host whose every frame is exactly one 0.02 s physics step.</summary>
internal static class PhysicsTestKit
{
    public const float Dt = 0.02f;

    public static HeadlessHost NewHost() => new(frameTime: Dt);

    public static SceneObject Box(string name, Vector3 position, Vector3 size, float? mass = 1f)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        if (mass is { } m) go.AddComponent<Rigidbody>().mass = m;
        return go;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, float? mass = 1f)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        if (mass is { } m) go.AddComponent<Rigidbody>().mass = m;
        return go;
    }

    /// <summary>A static floor box whose top face is at y = <paramref name="top"/>.</summary>
    public static SceneObject Floor(float top = 0f, float size = 200f) =>
        Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size), mass: null);

    /// <summary>
    /// A flat grid of up-facing triangles centred on the origin: <paramref name="cells"/> squared cells of
    /// <paramref name="cell"/> metres, two triangles each; <paramref name="height"/> (x, z) shapes it.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) Grid(int cells, float cell, Func<float, float, float>? height = null)
    {
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        float half = cells * cell * 0.5f;
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < n; k++)
            {
                float x = i * cell - half, z = k * cell - half;
                vertices[i * n + k] = new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
            }
        }
        var triangles = new int[cells * cells * 6];
        int w = 0;
        for (int i = 0; i < cells; i++)
        {
            for (int k = 0; k < cells; k++)
            {
                int a = i * n + k, b = a + 1, c = a + n + 1, d = a + n;
                // (x, z), (x, z+1), (x+1, z+1): Cross(b - a, c - a) points up.
                triangles[w++] = a; triangles[w++] = b; triangles[w++] = c;
                triangles[w++] = a; triangles[w++] = c; triangles[w++] = d;
            }
        }
        return (vertices, triangles);
    }

    public static MeshCollider MeshObject(string name, (Vector3[] Vertices, int[] Triangles) mesh, Vector3 position = default)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        var collider = go.AddComponent<MeshCollider>();
        collider.SetMesh(mesh.Vertices, mesh.Triangles);
        return collider;
    }
}

/// <summary>Counts every notice its object hears, with the step it came in.</summary>
internal sealed class NoticeLog : Behaviour
{
    public readonly List<(string Kind, string Other, int Frame)> Entries = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<ContactPoint> LastContacts = new();
    public Vector3 LastRelativeVelocity;

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    public int Count(string kind, string other) => Entries.Count(e => e.Kind == kind && e.Other == other);

    private void Add(string kind, Component other) => Entries.Add((kind, other.IsAlive() ? other.name : "<gone>", KartRace.Engine.Timing.Time.frameCount));

    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    protected override void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);
    protected override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);
    protected override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    private void Record(string kind, Collision collision)
    {
        Add(kind, collision.collider);
        collision.GetContacts(LastContacts);
        LastRelativeVelocity = collision.relativeVelocity;
    }
}

/// <summary>Pushes its body with a force along its own forward axis every physics step.</summary>
internal sealed class Pusher : Behaviour
{
    public Vector3 localForce = Vector3.Zero;

    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddRelativeForce(localForce);
}

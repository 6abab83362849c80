using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Game.Kart;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>Road and ground grip: the kart's own grip force does most of the cornering work.</summary>
    public const float SurfaceFriction = 0.3f;

    static partial void AddStaticCollider(SceneObject world, string name, MeshBuilder collision)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(world.transform, false);
        var collider = o.AddComponent<MeshCollider>();
        collider.SetMesh(collision.Vertices.ToArray(), collision.AllIndices());
        collider.friction = SurfaceFriction;
    }

    /// <summary>Invisible walls round the ground's edge: a kart that leaves the track stays in the world.</summary>
    static partial void AddBoundary(SceneObject world, (float minX, float minZ, float size) extent)
    {
        var (minX, minZ, size) = extent;
        float mid = size / 2f;
        const float height = 120f, thickness = 10f;
        AddWall(world, new Vector3(minX + mid, 0f, minZ), new Vector3(size, height, thickness));
        AddWall(world, new Vector3(minX + mid, 0f, minZ + size), new Vector3(size, height, thickness));
        AddWall(world, new Vector3(minX, 0f, minZ + mid), new Vector3(thickness, height, size));
        AddWall(world, new Vector3(minX + size, 0f, minZ + mid), new Vector3(thickness, height, size));
    }

    private static void AddWall(SceneObject world, Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("Boundary");
        wall.transform.SetParent(world.transform, false);
        wall.transform.position = centre;
        var box = wall.AddComponent<BoxCollider>();
        box.size = size;
    }

    static partial void AddKartBody(SceneObject kart)
    {
        var make = KartBody.Default;
        var body = kart.AddComponent<Rigidbody>();
        body.mass = make.Mass;
        body.angularDrag = make.AngularDrag;
        var box = kart.AddComponent<BoxCollider>();
        box.size = make.ColliderSize;
        box.center = make.ColliderCenter;
        box.friction = make.Friction;
    }
}

using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Kart;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>Road and ground grip: the kart's own grip force does most of the cornering work.</summary>
    public const float SurfaceFriction = 0.3f;

    static partial void AddStaticCollider(SceneObject world, string name, MeshData collision)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(world.transform, false);
        var collider = o.AddComponent<MeshCollider>();
        collider.SetMesh(collision.Vertices.ToArray(), collision.Indices.ToArray());
        collider.friction = SurfaceFriction;
    }

    static partial void AddKartBody(SceneObject kart)
    {
        var spec = KartBody.Default;
        var body = kart.AddComponent<Rigidbody>();
        body.mass = spec.Mass;
        body.angularDrag = spec.AngularDrag;
        var box = kart.AddComponent<BoxCollider>();
        box.size = spec.ColliderSize;
        box.center = spec.ColliderCenter;
        box.friction = spec.Friction;
    }
}

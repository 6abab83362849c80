using System.Numerics;
using KartRace.Engine.Maths;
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

    /// <summary>
    /// Tree crowns: seen by ray casts (the chase camera stops in front of them) but solid to nothing, since a kart
    /// passes under them and only meets the trunk.
    /// </summary>
    public const int FoliageLayer = 8;

    /// <summary>Names the crowns' layer and takes it out of every collision pair.</summary>
    public static void DefineFoliageLayer()
    {
        LayerMask.DefineLayer(FoliageLayer, "Foliage");
        for (int layer = 0; layer < LayerMask.Count; layer++) Physics.IgnoreLayerCollision(FoliageLayer, layer);
    }

    // PERF: one static box per trunk, rock and post; the crowns collide with nothing, so only ray casts pay for them.
    static partial void AddTreeColliders(SceneObject parent, Vector3 foot, float scale, float turn)
    {
        var tree = new SceneObject("Tree");
        tree.transform.SetParent(parent.transform, false);
        tree.transform.position = foot;
        tree.transform.rotation = Quat.Euler(0f, turn, 0f);
        var trunk = tree.AddComponent<BoxCollider>();
        trunk.size = Props.TrunkSize * scale;
        trunk.center = new Vector3(0f, Props.TrunkSize.Y / 2f * scale, 0f);

        var crown = new SceneObject("Crown") { layer = FoliageLayer };
        crown.transform.SetParent(tree.transform, false);
        var lower = crown.AddComponent<BoxCollider>();
        lower.size = Props.CrownSize * scale;
        lower.center = new Vector3(0f, Props.CrownHeight * scale, 0f);
        var top = crown.AddComponent<BoxCollider>();
        top.size = Props.TopSize * scale;
        top.center = new Vector3(0f, Props.TopHeight * scale, 0f);
    }

    static partial void AddRockCollider(SceneObject parent, Vector3 foot, float scale, float turn)
    {
        var rock = new SceneObject("Rock");
        rock.transform.SetParent(parent.transform, false);
        rock.transform.position = foot + new Vector3(0f, Props.RockHeight * scale, 0f);
        rock.transform.rotation = Props.RockRotation(turn);
        rock.AddComponent<BoxCollider>().size = Props.RockSize * scale;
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

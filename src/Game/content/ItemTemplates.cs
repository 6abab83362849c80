using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Game.Items;

namespace KartRace.Game.Content;

/// <summary>
/// The track items' templates: the spinning coin and the boost pad. Their trigger
/// volumes stand clear of the road (a trigger that cuts the road's triangles costs a test every step).
/// </summary>
public static partial class ItemTemplates
{
    public const string Coin = "Coin", BoostPad = "BoostPad";

    private static readonly Material Lit = new("items lit");
    private static readonly Material Glow = new("items glow") { lit = false };

    private static readonly Color Gold = new(1f, 0.82f, 0.15f), GoldRim = new(0.85f, 0.6f, 0.1f);

    public static void Register()
    {
        Templates.Register(Coin, BuildCoin);
        Templates.Register(BoostPad, BuildPad);
        RegisterAttacks();
    }

    static partial void RegisterAttacks();

    /// <summary>
    /// An upright gold disc turning about the vertical. Only the disc turns (its local z axis points up): the trigger
    /// on the coin itself stays still, since a moved static collider costs the physics a shape update every step.
    /// </summary>
    private static SceneObject BuildCoin()
    {
        var o = new SceneObject(Coin);
        var disc = new SceneObject("Disc");
        disc.transform.SetParent(o.transform, false);
        disc.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var mesh = new MeshBuilder();
        mesh.AddCylinderX(Vector3.Zero, 0.75f, 0.18f, 14, GoldRim, Gold, Quaternion.Identity);
        mesh.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.22f, 0.18f, 0.7f), GoldRim);
        mesh.AddVisual("CoinMesh", disc.transform, Lit);
        disc.AddComponent<Spin>().rate = 150f;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 3f);
        o.AddComponent<getcoin>();
        return o;
    }

    /// <summary>A glowing plate of arrows on the road, pointing the way of travel (+z).</summary>
    private static SceneObject BuildPad()
    {
        var o = new SceneObject(BoostPad);
        var mesh = new MeshBuilder();
        var plate = new Color(0.15f, 0.2f, 0.35f);
        var arrow = new Color(0.3f, 0.95f, 1f);
        const float w = 2.6f, l = 3.2f, y = 0.06f;
        mesh.Quad(new Vector3(-w, y, -l), new Vector3(w, y, -l), new Vector3(w, y, l), new Vector3(-w, y, l), Vec3.up, plate);
        for (int i = 0; i < 3; i++)
        {
            float z = -2.2f + i * 1.7f;
            // A chevron: two slanted bars meeting ahead.
            mesh.Quad(new Vector3(-2f, y + 0.01f, z), new Vector3(-1.5f, y + 0.01f, z), new Vector3(0.25f, y + 0.01f, z + 1.1f), new Vector3(-0.25f, y + 0.01f, z + 1.1f), Vec3.up, arrow);
            mesh.Quad(new Vector3(1.5f, y + 0.01f, z), new Vector3(2f, y + 0.01f, z), new Vector3(0.25f, y + 0.01f, z + 1.1f), new Vector3(-0.25f, y + 0.01f, z + 1.1f), Vec3.up, arrow);
        }
        mesh.AddVisual("PadMesh", o.transform, Glow);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * w, 1.2f, 2f * l);
        box.center = new Vector3(0f, 1.2f, 0f);
        o.AddComponent<turbo>();
        return o;
    }
}

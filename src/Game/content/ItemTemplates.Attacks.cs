using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Game.Items;

namespace KartRace.Game.Content;

/// <summary>
/// The attack items: the pickup crate on the track and the three things a kart drops behind it, laid on the road
/// where they are dropped. Their volumes are triggers standing clear of the road, with no body of their own, so a
/// dozen on the track cost the physics next to nothing. Each carries the tag that says what it does and is taken
/// off after five seconds.
/// </summary>
public static partial class ItemTemplates
{
    public const string Reward = "Reward";

    private static readonly Material Blast = new("blast") { color = new Color(0.12f, 0.1f, 0.09f) };

    /// <summary>The charred look a bombed kart wears.</summary>
    public static Material BlastMaterial => Blast;

    static partial void RegisterAttacks()
    {
        Templates.Register(Reward, BuildReward);
        Templates.Register(AttackItems.Stone, BuildStone);
        Templates.Register(AttackItems.Bomb, BuildBomb);
        Templates.Register(AttackItems.Oil, BuildOil);
    }

    /// <summary>A striped crate turning above its point.</summary>
    private static SceneObject BuildReward()
    {
        var o = new SceneObject(Reward);
        var crate = new SceneObject("Crate");
        crate.transform.SetParent(o.transform, false);
        crate.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        crate.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var mesh = new MeshBuilder();
        var a = new Color(0.95f, 0.3f, 0.75f);
        var b = new Color(0.3f, 0.85f, 0.95f);
        mesh.AddBox(Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f), a, Quat.Euler(0f, 0f, 45f));
        mesh.AddBox(Vector3.Zero, new Vector3(1.36f, 0.3f, 1.36f), b, Quat.Euler(0f, 0f, 45f));
        mesh.AddBox(Vector3.Zero, new Vector3(0.3f, 1.36f, 1.36f), b, Quat.Euler(0f, 0f, 45f));
        mesh.AddVisual("CrateMesh", crate.transform, Lit);
        crate.AddComponent<Spin>().rate = 90f;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 2f, 3f);
        box.center = new Vector3(0f, 1.6f, 0f);
        o.AddComponent<ThrowObjects>();
        return o;
    }

    private static SceneObject BuildStone()
    {
        var o = Thrown(AttackItems.Stone);
        var mesh = new MeshBuilder();
        var grey = new Color(0.5f, 0.48f, 0.45f);
        mesh.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(1.1f, 0.9f, 1.1f), grey, Quat.Euler(10f, 30f, 5f));
        mesh.AddBox(new Vector3(0.1f, 0.55f, 0f), new Vector3(0.9f, 0.8f, 0.9f), new Color(0.62f, 0.6f, 0.56f), Quat.Euler(-15f, 70f, 20f));
        mesh.AddVisual("StoneMesh", o.transform, Lit);
        return o;
    }

    private static SceneObject BuildBomb()
    {
        var o = Thrown(AttackItems.Bomb);
        var mesh = new MeshBuilder();
        var black = new Color(0.08f, 0.08f, 0.1f);
        for (int i = 0; i < 3; i++) mesh.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1f, 1f, 1f), black, Quat.Euler(i * 30f, i * 45f, 0f));
        mesh.AddBox(new Vector3(0f, 1.15f, 0f), new Vector3(0.25f, 0.3f, 0.25f), new Color(0.5f, 0.5f, 0.55f));
        mesh.AddBox(new Vector3(0f, 1.4f, 0f), new Vector3(0.12f, 0.2f, 0.12f), new Color(1f, 0.6f, 0.1f));
        mesh.AddVisual("BombMesh", o.transform, Lit);
        return o;
    }

    /// <summary>A dark puddle with a sheen, lying on the road where it is laid.</summary>
    private static SceneObject BuildOil()
    {
        var o = new SceneObject(AttackItems.Oil) { tag = AttackItems.Oil };
        var mesh = new MeshBuilder();
        var oil = new Color(0.06f, 0.05f, 0.08f);
        var sheen = new Color(0.25f, 0.15f, 0.35f);
        const int sides = 12;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            float r0 = 1.6f + 0.35f * MathF.Sin(a0 * 3f), r1 = 1.6f + 0.35f * MathF.Sin(a1 * 3f);
            var c = new Vector3(0f, 0.05f, 0f);
            mesh.Triangle(c, c + new Vector3(MathF.Cos(a0) * r0, 0f, MathF.Sin(a0) * r0), c + new Vector3(MathF.Cos(a1) * r1, 0f, MathF.Sin(a1) * r1), Vec3.up, sheen, oil, oil);
        }
        mesh.AddVisual("OilMesh", o.transform, Lit);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3.4f, 1f, 3.4f);
        box.center = new Vector3(0f, 0.9f, 0f);
        o.AddComponent<AttacksDestroyer>();
        return o;
    }

    /// <summary>An item lying on the road: a trigger from 0.6 up (clear of the road's triangles) that a kart's body reaches into.</summary>
    private static SceneObject Thrown(string kind)
    {
        var o = new SceneObject(kind) { tag = kind };
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 1.2f, 1.6f);
        box.center = new Vector3(0f, 1.2f, 0f);
        o.AddComponent<AttacksDestroyer>();
        return o;
    }
}

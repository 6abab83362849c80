using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    public const string FinishArchName = "FinishArch", StartGantryName = "StartGantry", GantryPostName = "GantryPost";

    /// <summary>
    /// Dresses the goal as its world's finish arch, replacing any earlier dressing (the online scene moves one goal
    /// from world to world). The posts stand behind the walls, so they are solid.
    /// </summary>
    private static void DressGoal(SceneObject goal, WorldLook look)
    {
        var t = goal.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            if (child.name is FinishArchName or GantryPostName || child.name.StartsWith(FinishArchName, StringComparison.Ordinal))
            {
                // Off at once, so the old posts take no contact while they wait to go.
                child.SetActive(false);
                EngineObject.Destroy(child);
            }
        }
        var (lit, glow) = Gantries.FinishArch(GantryStyle.For(look), Road);
        AddFrame(goal, FinishArchName, lit, glow);
    }

    /// <summary>The start gantry over point 0, the line the grid faces, where the goal is not.</summary>
    private static void BuildStartGantry(List<Vector3> driven, WorldLook look)
    {
        if (driven.Count < 2) return;
        var gantry = new SceneObject(StartGantryName);
        gantry.transform.SetPositionAndRotation(driven[0], HeadingAt(driven, 0, Quaternion.Identity));
        var (lit, glow) = Gantries.StartGantry(GantryStyle.For(look), Road);
        AddFrame(gantry, StartGantryName, lit, glow);
    }

    private static void AddFrame(SceneObject owner, string name, Engine.Rendering.MeshBuilder lit, Engine.Rendering.MeshBuilder glow)
    {
        AddGrainedVisual(lit, name, owner.transform);
        if (glow.TriangleCount > 0) glow.AddVisual(name + "Glow", owner.transform, Glow);
        for (int side = -1; side <= 1; side += 2)
        {
            var (centre, size) = Gantries.PostBox(side);
            var post = new SceneObject(GantryPostName);
            post.transform.SetParent(owner.transform, false);
            post.transform.localPosition = centre;
            post.AddComponent<BoxCollider>().size = size;
        }
    }
}

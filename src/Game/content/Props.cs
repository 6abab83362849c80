/*
 * Builds trees and rocks from tapered boxes appended to a MeshBuilder the caller owns, so many
 * props can share one mesh. AddTree and AddRock take the foot position, a uniform scale and a
 * turn, and multiply the shared sizes and centre heights by that scale. Neither method adds a
 * collider; the public sizes, heights and RockRotation are what a collider must be built from to
 * match the drawn shape.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content;

/// <summary>Low-poly scenery merged into meshes: trees and rocks.</summary>
public static class Props
{
    private static readonly Color Bark = new(0.42f, 0.29f, 0.18f);
    private static readonly Color Leaves = new(0.17f, 0.45f, 0.2f);
    private static readonly Color LeavesLight = new(0.3f, 0.58f, 0.22f);
    private static readonly Color Stone = new(0.52f, 0.5f, 0.46f);

    // Sizes at scale 1, shared by the meshes and the colliders so what stops a kart is what the player sees.
    public static readonly Vector3 TrunkSize = new(0.6f, 3f, 0.6f);
    /// <summary>
    /// Heights are box centres above the foot. At scale 1 the crown spans 2.5 to 5.5 and the top
    /// 5.1 to 7.5, so each overlaps the part below (the trunk ends at 3) and no gap shows.
    /// </summary>
    public const float CrownHeight = 4f, TopHeight = 6.3f;
    public static readonly Vector3 CrownSize = new(4f, 3f, 4f);
    public static readonly Vector3 TopSize = new(2.8f, 2.4f, 2.8f);
    /// <summary>
    /// The centre sits lower than half the rock's height (0.6 against 0.8), which sinks the
    /// untilted base 0.2 into the ground.
    /// </summary>
    public const float RockHeight = 0.6f, RockTilt = 8f;
    public static readonly Vector3 RockSize = new(2.4f, 1.6f, 1.8f);

    public static void AddTree(MeshBuilder m, Vector3 at, float scale, float turn, bool light)
    {
        var rot = Quat.Euler(0, turn, 0);
        m.AddBox(at + new Vector3(0, TrunkSize.Y / 2f * scale, 0), TrunkSize * scale, Bark, rot);
        Color c = light ? LeavesLight : Leaves;
        m.AddTaperedBox(at + new Vector3(0, CrownHeight * scale, 0), CrownSize * scale, 1.2f * scale, 1.2f * scale, c, rot);
        m.AddTaperedBox(at + new Vector3(0, TopHeight * scale, 0), TopSize * scale, 0.3f * scale, 0.3f * scale, c, rot);
    }

    public static void AddRock(MeshBuilder m, Vector3 at, float scale, float turn) =>
        m.AddTaperedBox(at + new Vector3(0, RockHeight * scale, 0), RockSize * scale, 1.3f * scale, 0.9f * scale, Stone, RockRotation(turn));

    public static Quaternion RockRotation(float turn) => Quat.Euler(0, turn, RockTilt);
}

using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>
    /// The goal's trigger: a slab across the road and its run-offs, as wide as a checkpoint, a few units deep so
    /// a kart at top speed is inside it for several physics steps.
    /// </summary>
    public static Vector3 GoalSize => new(2f * BarrierOffset, 10f, 6f);

    static partial void AddGoalVolume(SceneObject goal)
    {
        var box = goal.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = GoalSize;
        box.center = new Vector3(0f, GoalSize.Y / 2f - 2f, 0f);
    }
}

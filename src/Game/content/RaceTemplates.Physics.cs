using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Game.Content;

public static partial class RaceTemplates
{
    static partial void AddCheckpointVolume(SceneObject checkpoint)
    {
        var box = checkpoint.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = CheckpointSize;
        // A static trigger is tested against moving bodies only, so cutting through the road's triangles costs nothing.
        box.center = new Vector3(0f, (CheckpointFloor + CheckpointTop) / 2f, 0f);
    }
}

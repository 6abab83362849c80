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
        // The point lies on the road: the volume stands mostly above it.
        box.center = new Vector3(0f, CheckpointSize.Y / 2f - 2f, 0f);
    }
}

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
        // The point lies on the road. The volume starts a little above it so it never cuts the road's or the
        // ground's collision triangles (the physics would test those overlaps every step); a kart's body, a
        // unit tall, still reaches into it. At the track's steepest grade the road rises 0.46 over its half-width.
        box.center = new Vector3(0f, CheckpointFloor + CheckpointSize.Y / 2f, 0f);
    }
}

using System.Numerics;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// Which track a ghost was driven on: the scene's name and a hash of the driven points (after reversing and
/// mirroring), so a level whose track was rebuilt no longer takes a ghost recorded on the old one.
/// </summary>
public readonly record struct GhostTrack(string Scene, uint PointsHash)
{
    public static readonly GhostTrack None = new(string.Empty, 0u);

    /// <summary>Longest scene name a ghost file keeps.</summary>
    public const int MaxSceneBytes = 64;

    public static GhostTrack Of(string scene, IReadOnlyList<Vector3> points) => new(scene, HashPoints(points));

    /// <summary>FNV-1a over the bits of every coordinate, in order.</summary>
    public static uint HashPoints(IReadOnlyList<Vector3> points)
    {
        uint hash = 2166136261u;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
        }
        return hash;
    }

    private static uint Mix(uint hash, uint word)
    {
        for (int b = 0; b < 4; b++)
        {
            hash ^= (word >> (8 * b)) & 0xFF;
            hash *= 16777619u;
        }
        return hash;
    }
}

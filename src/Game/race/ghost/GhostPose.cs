using System.Numerics;

namespace KartRace.Game.Race.Ghost;

/// <summary>One moment of a kart as a ghost shows it: where it stands, how it is turned, its steering and flame.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation, float Steer, bool Nitro, bool Jump = false)
{
    /// <summary>
    /// The pose a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>. A kart
    /// put back on the track jumps: it is not slid across the map but stays at <paramref name="a"/> until the jump.
    /// </summary>
    public static GhostPose Between(in GhostPose a, in GhostPose b, float t)
    {
        if (b.Jump) return t >= 1f ? b : a;
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return new GhostPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            a.Steer + (b.Steer - a.Steer) * t,
            t < 0.5f ? a.Nitro : b.Nitro);
    }
}

using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Kart;

/// <summary>The arithmetic of following a remote kart's reports: its controls, its age and where it stands now.</summary>
public static class RemoteKartMath
{
    /// <summary>Reports older than this are moved forward by this much at most.</summary>
    public const float MaxAge = 0.5f;

    /// <summary>The keys byte as controls: vertical forward minus backward, horizontal right minus left.</summary>
    public static (float vertical, float horizontal) Controls(byte keys) => (
        ((keys & 1) != 0 ? 1f : 0f) - ((keys & 2) != 0 ? 1f : 0f),
        ((keys & 8) != 0 ? 1f : 0f) - ((keys & 4) != 0 ? 1f : 0f));

    /// <summary>A report's age in seconds, never below 0 (clocks that disagree) nor above <see cref="MaxAge"/>.</summary>
    public static float Age(float now, float stamp) => Math.Clamp(now - stamp, 0f, MaxAge);

    /// <summary>
    /// Where a report stands after <paramref name="age"/> seconds: moved along its heading (the reported rotation's
    /// forward), fully beside the local kart, less with distance, not at all from 20 units away; slower karts by
    /// less, with the square of their speed.
    /// </summary>
    public static Vector3 Project(Vector3 p, Quaternion q, Vector3 v, float age, float distanceToLocal, float maxSpeed)
    {
        float f = MathF.Min(0.05f * distanceToLocal, 1f);
        float speed = v.Length();
        float scale = maxSpeed > 0f ? speed / maxSpeed : 0f;
        var heading = Vector3.Transform(Vec3.forward, q);
        return p + (1f - f) * age * speed * scale * heading;
    }

    /// <summary>A rotation worth applying: finite and not far from unit length.</summary>
    public static bool IsUsable(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 0.25f;

    /// <summary>The shared clock in seconds from a <c>sync</c> value in milliseconds; the sign is dropped, for any int.</summary>
    public static float SyncSeconds(int milliseconds) => (float)(Math.Abs((long)milliseconds) / 1000.0);
}

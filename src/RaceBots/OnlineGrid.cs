using System.Numerics;

namespace KartRace.RaceBots;

/// <summary>
/// The start grid of an online level: two karts a row behind point 0, facing along the track; player id N
/// stands in slot N - 1. The game places its spawn points and the bots start their runs from the same slots.
/// </summary>
public static class OnlineGrid
{
    public const float RowSpacing = 9f, SlotOffset = 4.5f, GridBack = 14f, Lift = 0.05f;

    /// <summary>Where the grid stands and which way it faces (the heading from the last point to point 0).</summary>
    public static (Vector3 position, Quaternion rotation) Origin(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) return (Vector3.Zero, Quaternion.Identity);
        var heading = Heading(points[^1], points[0]);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        return (points[0] - forward * GridBack, heading);
    }

    /// <summary>Slot offset in the grid's own frame.</summary>
    public static Vector3 LocalSlot(int slot)
    {
        int row = slot / 2;
        float side = slot % 2 == 0 ? -SlotOffset : SlotOffset;
        return new Vector3(side, Lift, -row * RowSpacing);
    }

    /// <summary>The world position of player <paramref name="id"/>'s slot (1 to 6).</summary>
    public static Vector3 Slot(IReadOnlyList<Vector3> points, int id)
    {
        var (origin, rotation) = Origin(points);
        return origin + Vector3.Transform(LocalSlot(Math.Clamp(id, 1, 6) - 1), rotation);
    }

    /// <summary>Distance behind point 0, along the track, of player <paramref name="id"/>'s slot.</summary>
    public static float DistanceBehindStart(int id) => GridBack + (Math.Clamp(id, 1, 6) - 1) / 2 * RowSpacing;

    /// <summary>Sideways offset (right positive) of player <paramref name="id"/>'s slot.</summary>
    public static float SideOffset(int id) => (Math.Clamp(id, 1, 6) - 1) % 2 == 0 ? -SlotOffset : SlotOffset;

    /// <summary>A level rotation facing from <paramref name="from"/> to <paramref name="to"/> (y up, +z forward).</summary>
    public static Quaternion Heading(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }
}

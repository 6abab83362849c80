using System.Numerics;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Triangle winding in this engine: a triangle (a, b, c) faces the side that Cross(b - a, c - a) points to, which
/// in the left-handed world is clockwise as seen from the front. Back faces are culled, so generated geometry
/// goes through <see cref="Orient"/> with a hint of where "out" is instead of trusting hand-ordered indices.
/// </summary>
public static class Winding
{
    /// <summary>The unnormalised face normal by the engine's winding rule.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Whether the triangle's front faces along <paramref name="outward"/>.</summary>
    public static bool Faces(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) => Vector3.Dot(FaceNormal(a, b, c), outward) >= 0f;

    /// <summary>Swaps b and c when the triangle would face away from <paramref name="outward"/>; true when it swapped.</summary>
    public static bool Orient(ref int b, ref int c, Vector3 pa, Vector3 pb, Vector3 pc, Vector3 outward)
    {
        if (Faces(pa, pb, pc, outward)) return false;
        (b, c) = (c, b);
        return true;
    }
}

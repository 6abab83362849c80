using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace KartRace.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics values and Jitter's.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The linear part of an engine matrix (row vectors: p' = p * M) as Jitter's matrix (column vectors: p' = M * p),
    /// which is its transpose.
    /// </summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);

    /// <summary>A symmetric 3x3 matrix from the engine's rotation R and diagonal D: R * D * R^T in the column convention.</summary>
    public static JSymmetricMatrix RotatedDiagonal(Vector3 diagonal, Quaternion rotation)
    {
        JMatrix r = JMatrix.CreateFromQuaternion(rotation.ToJ());
        // Columns of r are the rotated axes; sum of d_i * c_i * c_i^T.
        JVector c0 = r.GetColumn(0), c1 = r.GetColumn(1), c2 = r.GetColumn(2);
        float m11 = diagonal.X * c0.X * c0.X + diagonal.Y * c1.X * c1.X + diagonal.Z * c2.X * c2.X;
        float m12 = diagonal.X * c0.X * c0.Y + diagonal.Y * c1.X * c1.Y + diagonal.Z * c2.X * c2.Y;
        float m13 = diagonal.X * c0.X * c0.Z + diagonal.Y * c1.X * c1.Z + diagonal.Z * c2.X * c2.Z;
        float m22 = diagonal.X * c0.Y * c0.Y + diagonal.Y * c1.Y * c1.Y + diagonal.Z * c2.Y * c2.Y;
        float m23 = diagonal.X * c0.Y * c0.Z + diagonal.Y * c1.Y * c1.Z + diagonal.Z * c2.Y * c2.Z;
        float m33 = diagonal.X * c0.Z * c0.Z + diagonal.Y * c1.Z * c1.Z + diagonal.Z * c2.Z * c2.Z;
        return new JSymmetricMatrix(m11, m12, m13, m22, m23, m33);
    }
}

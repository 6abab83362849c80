using System.Numerics;

namespace KartRace.Engine.Physics;

/// <summary>Principal axes of a symmetric 3x3 matrix (an inertia tensor), by Jacobi rotations.</summary>
internal static class SymmetricEigen
{
    /// <summary>
    /// Splits m (given by its upper triangle) into values and a rotation R with m = R * diag(values) * R^T,
    /// R's columns being the principal axes.
    /// </summary>
    public static void Decompose(float m11, float m12, float m13, float m22, float m23, float m33,
        out Vector3 values, out Quaternion rotation)
    {
        double[,] a = { { m11, m12, m13 }, { m12, m22, m23 }, { m13, m23, m33 } };
        double[,] v = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = Math.Abs(a[0, 1]) + Math.Abs(a[0, 2]) + Math.Abs(a[1, 2]);
            double scale = Math.Abs(a[0, 0]) + Math.Abs(a[1, 1]) + Math.Abs(a[2, 2]);
            if (off <= 1e-12 * (scale + 1e-30)) break;
            Rotate(a, v, 0, 1);
            Rotate(a, v, 0, 2);
            Rotate(a, v, 1, 2);
        }
        values = new Vector3((float)a[0, 0], (float)a[1, 1], (float)a[2, 2]);
        var c0 = new Vector3((float)v[0, 0], (float)v[1, 0], (float)v[2, 0]);
        var c1 = new Vector3((float)v[0, 1], (float)v[1, 1], (float)v[2, 1]);
        var c2 = Vector3.Cross(c0, c1);
        // Row-vector matrices hold the rotated axes in their rows.
        var matrix = new Matrix4x4(c0.X, c0.Y, c0.Z, 0, c1.X, c1.Y, c1.Z, 0, c2.X, c2.Y, c2.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(matrix));
    }

    private static void Rotate(double[,] a, double[,] v, int p, int q)
    {
        double apq = a[p, q];
        if (Math.Abs(apq) < 1e-300) return;
        double theta = (a[q, q] - a[p, p]) / (2 * apq);
        double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
        if (theta == 0) t = 1;
        double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
        for (int k = 0; k < 3; k++)
        {
            double akp = a[k, p], akq = a[k, q];
            a[k, p] = c * akp - s * akq;
            a[k, q] = s * akp + c * akq;
        }
        for (int k = 0; k < 3; k++)
        {
            double apk = a[p, k], aqk = a[q, k];
            a[p, k] = c * apk - s * aqk;
            a[q, k] = s * apk + c * aqk;
        }
        for (int k = 0; k < 3; k++)
        {
            double vkp = v[k, p], vkq = v[k, q];
            v[k, p] = c * vkp - s * vkq;
            v[k, q] = s * vkp + c * vkq;
        }
    }
}

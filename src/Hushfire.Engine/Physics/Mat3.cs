using System.Numerics;

namespace Hushfire.Engine;

/// <summary>A 3x3 matrix by rows, for inertia tensors and constraint masses.</summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public Mat3(Vector3 r0, Vector3 r1, Vector3 r2) { R0 = r0; R1 = r1; R2 = r2; }

    public static readonly Mat3 Zero = default;
    public static readonly Mat3 Identity = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    public static Mat3 Diagonal(Vector3 d) => new(new(d.X, 0, 0), new(0, d.Y, 0), new(0, 0, d.Z));

    /// <summary>The matrix R with R * v == Vector3.Transform(v, q).</summary>
    public static Mat3 FromQuaternion(Quaternion q)
    {
        var c0 = Vector3.Transform(Vector3.UnitX, q);
        var c1 = Vector3.Transform(Vector3.UnitY, q);
        var c2 = Vector3.Transform(Vector3.UnitZ, q);
        return new(new(c0.X, c1.X, c2.X), new(c0.Y, c1.Y, c2.Y), new(c0.Z, c1.Z, c2.Z));
    }

    /// <summary>The cross-product matrix: Skew(r) * v == r x v.</summary>
    public static Mat3 Skew(Vector3 r) => new(new(0, -r.Z, r.Y), new(r.Z, 0, -r.X), new(-r.Y, r.X, 0));

    public readonly Vector3 Column(int i) => i switch
    {
        0 => new(R0.X, R1.X, R2.X),
        1 => new(R0.Y, R1.Y, R2.Y),
        _ => new(R0.Z, R1.Z, R2.Z),
    };

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    public readonly Mat3 Transpose() => new(Column(0), Column(1), Column(2));

    public static Mat3 operator *(Mat3 a, Mat3 b)
    {
        var bt = b.Transpose();
        return new(
            new(Vector3.Dot(a.R0, bt.R0), Vector3.Dot(a.R0, bt.R1), Vector3.Dot(a.R0, bt.R2)),
            new(Vector3.Dot(a.R1, bt.R0), Vector3.Dot(a.R1, bt.R1), Vector3.Dot(a.R1, bt.R2)),
            new(Vector3.Dot(a.R2, bt.R0), Vector3.Dot(a.R2, bt.R1), Vector3.Dot(a.R2, bt.R2)));
    }

    public static Mat3 operator +(Mat3 a, Mat3 b) => new(a.R0 + b.R0, a.R1 + b.R1, a.R2 + b.R2);
    public static Mat3 operator -(Mat3 a, Mat3 b) => new(a.R0 - b.R0, a.R1 - b.R1, a.R2 - b.R2);
    public static Mat3 operator *(Mat3 a, float s) => new(a.R0 * s, a.R1 * s, a.R2 * s);

    public readonly float Determinant => Vector3.Dot(R0, Vector3.Cross(R1, R2));

    /// <summary>The inverse, or zero for a singular matrix.</summary>
    public readonly Mat3 Inverse()
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-20f || !float.IsFinite(det)) return Zero;
        float inv = 1f / det;
        // columns of the inverse are the cross products of the rows
        var c0 = Vector3.Cross(R1, R2) * inv;
        var c1 = Vector3.Cross(R2, R0) * inv;
        var c2 = Vector3.Cross(R0, R1) * inv;
        return new(new(c0.X, c1.X, c2.X), new(c0.Y, c1.Y, c2.Y), new(c0.Z, c1.Z, c2.Z));
    }

    /// <summary>R * D * R^T for a rotation R and a diagonal D.</summary>
    public static Mat3 RotateDiagonal(Mat3 r, Vector3 d)
    {
        var rd = new Mat3(r.R0 * d, r.R1 * d, r.R2 * d);
        return rd * r.Transpose();
    }

    /// <summary>M * A * M for the diagonal mask M (frozen axes give zero rows and columns).</summary>
    public readonly Mat3 Masked(Vector3 m) => new(R0 * m * m.X, R1 * m * m.Y, R2 * m * m.Z);
}

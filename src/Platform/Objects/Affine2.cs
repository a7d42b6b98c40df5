using System.Numerics;

namespace Platform;

/// <summary>A 2D affine transform (rotation, scale, translation) with a depth offset carried alongside.</summary>
internal readonly record struct Affine2(float M11, float M12, float M21, float M22, float Tx, float Ty, float Z)
{
    public static Affine2 FromTrs(Vector3 position, float rotationDegrees, Vector3 scale)
    {
        var radians = rotationDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Affine2(cos * scale.X, -sin * scale.Y, sin * scale.X, cos * scale.Y, position.X, position.Y, position.Z);
    }

    public static Affine2 operator *(Affine2 a, Affine2 b) => new(
        (a.M11 * b.M11) + (a.M12 * b.M21),
        (a.M11 * b.M12) + (a.M12 * b.M22),
        (a.M21 * b.M11) + (a.M22 * b.M21),
        (a.M21 * b.M12) + (a.M22 * b.M22),
        (a.M11 * b.Tx) + (a.M12 * b.Ty) + a.Tx,
        (a.M21 * b.Tx) + (a.M22 * b.Ty) + a.Ty,
        a.Z + b.Z);

    public Vector2 Apply(Vector2 p) => new((M11 * p.X) + (M12 * p.Y) + Tx, (M21 * p.X) + (M22 * p.Y) + Ty);

    public Vector2 Scale => new(MathF.Sqrt((M11 * M11) + (M21 * M21)), MathF.Sqrt((M12 * M12) + (M22 * M22)));

    /// <summary>The angle of the object's x axis in degrees, counter-clockwise.</summary>
    public float RotationDegrees => MathF.Atan2(M21, M11) * (180f / MathF.PI);

    public Affine2 Inverse()
    {
        var det = (M11 * M22) - (M12 * M21);
        if (MathF.Abs(det) < 1e-12f)
        {
            // A collapsed parent (scale 0) has no inverse; keep the point where it is relative to the parent's origin.
            return new Affine2(1, 0, 0, 1, -Tx, -Ty, -Z);
        }

        var inv = 1f / det;
        var i11 = M22 * inv;
        var i12 = -M12 * inv;
        var i21 = -M21 * inv;
        var i22 = M11 * inv;
        return new Affine2(i11, i12, i21, i22, -((i11 * Tx) + (i12 * Ty)), -((i21 * Tx) + (i22 * Ty)), -Z);
    }
}

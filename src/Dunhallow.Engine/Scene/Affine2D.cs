using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>A 2D affine transform (x' = A x + C y + Tx, y' = B x + D y + Ty), world units, y up.</summary>
public readonly record struct Affine2D(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine2D Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Scale, then rotate by <paramref name="degrees"/> counter-clockwise, then translate.</summary>
    public static Affine2D FromTrs(float x, float y, float degrees, float scaleX, float scaleY)
    {
        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Affine2D(cos * scaleX, sin * scaleX, -sin * scaleY, cos * scaleY, x, y);
    }

    /// <summary>This transform applied after <paramref name="inner"/> (parent * child).</summary>
    public Affine2D Then(Affine2D inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx,
        B * inner.Tx + D * inner.Ty + Ty);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    public Vector2 ApplyVector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    public Affine2D Inverse()
    {
        var det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f)
        {
            return new Affine2D(0, 0, 0, 0, -Tx, -Ty);
        }
        var inv = 1f / det;
        var a = D * inv;
        var b = -B * inv;
        var c = -C * inv;
        var d = A * inv;
        return new Affine2D(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
    }

    /// <summary>Rotation of the x axis, in degrees counter-clockwise.</summary>
    public float RotationDegrees => MathF.Atan2(B, A) * (180f / MathF.PI);

    public Vector2 Scale => new(MathF.Sqrt(A * A + B * B), (A * D - B * C < 0 ? -1 : 1) * MathF.Sqrt(C * C + D * D));
}

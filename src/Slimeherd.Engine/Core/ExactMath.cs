using System.Numerics;

namespace Slimeherd.Engine.Core;

/// <summary>
/// The sines, arctangents, exponentials, powers and matrix products the game computes, worked out the same
/// way on every machine. <see cref="MathF"/>'s functions call the C runtime of the platform, whose last bits
/// differ between Linux, Windows and macOS, and some of System.Numerics' products fuse multiplications into
/// additions on processors that can, which rounds differently; either would let two machines play one replay
/// into two runs. Everything here is plain double arithmetic (additions, multiplications, divisions and
/// square roots, which every processor rounds alike) in a fixed order, rounded to float at the end: within a
/// unit in the last place of the exact result for the arguments the game uses.
/// </summary>
public static class ExactMath
{
    private const double HalfPi = Math.PI / 2;
    private const double Ln2 = 0.6931471805599453;
    private const double Ln2Hi = 6.93147180369123816490e-01; // the first 32 bits of ln 2, so k × Ln2Hi is exact
    private const double Ln2Lo = 1.90821492927058770002e-10;

    // π/2 in three parts of 33 bits each, so that k × part is exact for every k below 2^20.
    private const double HalfPi1 = 1.57079632673412561417e+00;
    private const double HalfPi2 = 6.07710050630396597660e-11;
    private const double HalfPi3 = 2.02226624871116645580e-21;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static float Tan(float x)
    {
        var (sin, cos) = SinCos(x);
        return (float)(sin / cos);
    }

    public static double Sin(double x) => SinCos(x).Sin;

    public static double Cos(double x) => SinCos(x).Cos;

    /// <summary>The sine and the cosine of <paramref name="x"/> radians.</summary>
    public static (double Sin, double Cos) SinCos(double x)
    {
        if (!double.IsFinite(x)) return (double.NaN, double.NaN);
        double k = Math.Round(x / HalfPi);
        double r = x - k * HalfPi1 - k * HalfPi2 - k * HalfPi3;
        double s = SinNear(r), c = CosNear(r);
        int quadrant = (int)(((long)k % 4 + 4) % 4);
        return quadrant switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    // Taylor series on |r| <= π/4, where the next term is below 10^-16.
    private static double SinNear(double r)
    {
        double r2 = r * r;
        return r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800 +
            r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000))))))));
    }

    private static double CosNear(double r)
    {
        double r2 = r * r;
        return 1 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800 +
            r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
    }

    public static float Atan(float x) => (float)Atan((double)x);

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x < 0) return -Atan(-x);
        if (x > 1) return HalfPi - AtanUpToOne(1 / x);
        return AtanUpToOne(x);
    }

    // Two halvings of the angle (atan z = 2 atan(z / (1 + √(1 + z²)))) bring z below 0.2, where the series is short.
    private static double AtanUpToOne(double z)
    {
        z /= 1 + Math.Sqrt(1 + z * z);
        z /= 1 + Math.Sqrt(1 + z * z);
        double z2 = z * z;
        double series = z * (1 + z2 * (-1.0 / 3 + z2 * (1.0 / 5 + z2 * (-1.0 / 7 + z2 * (1.0 / 9 + z2 * (-1.0 / 11 + z2 * (1.0 / 13 +
            z2 * (-1.0 / 15 + z2 * (1.0 / 17 + z2 * (-1.0 / 19))))))))));
        return 4 * series;
    }

    /// <summary>The angle of the point (x, y) from the x axis, in (-π, π], as <see cref="Math.Atan2"/> gives it.</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            double ax = double.IsInfinity(x) ? Math.Sign(x) : 0, ay = double.IsInfinity(y) ? Math.Sign(y) : 0;
            if (ax != 0 && ay != 0) return Math.CopySign(ax > 0 ? Math.PI / 4 : 3 * Math.PI / 4, y);
            if (ay != 0) return Math.CopySign(HalfPi, y);
            return x > 0 ? Math.CopySign(0.0, y) : Math.CopySign(Math.PI, y);
        }
        if (x == 0)
        {
            if (y == 0) return double.IsNegative(x) ? Math.CopySign(Math.PI, y) : Math.CopySign(0.0, y);
            return Math.CopySign(HalfPi, y);
        }
        double angle = Atan(Math.Abs(y / x));
        if (x < 0) angle = Math.PI - angle;
        return Math.CopySign(angle, y);
    }

    public static float Acos(float x) => (float)Acos((double)x);

    public static double Acos(double x)
    {
        if (double.IsNaN(x) || x < -1 || x > 1) return double.NaN;
        return Atan2(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    public static float Asin(float x) => (float)Asin((double)x);

    public static double Asin(double x)
    {
        if (double.IsNaN(x) || x < -1 || x > 1) return double.NaN;
        return Atan2(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    public static float Exp(float x) => (float)Exp((double)x);

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.8) return double.PositiveInfinity;
        if (x < -745.2) return 0;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2Hi - k * Ln2Lo;
        // Taylor series on |r| <= ln 2 / 2.
        double e = 1 + r * (1 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720 + r * (1.0 / 5040 +
            r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800 + r * (1.0 / 479001600))))))))))));
        return Math.ScaleB(e, (int)k);
    }

    public static float Log(float x) => (float)Log((double)x);

    /// <summary>The natural logarithm.</summary>
    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e); // in [1, 2)
        if (m > Math.Sqrt(2))
        {
            m /= 2;
            e++;
        }
        // log m = 2 atanh(s) with s = (m - 1) / (m + 1), |s| < 0.18.
        double s = (m - 1) / (m + 1), s2 = s * s;
        double atanh = s * (1 + s2 * (1.0 / 3 + s2 * (1.0 / 5 + s2 * (1.0 / 7 + s2 * (1.0 / 9 + s2 * (1.0 / 11 + s2 * (1.0 / 13 +
            s2 * (1.0 / 15 + s2 * (1.0 / 17 + s2 * (1.0 / 19 + s2 * (1.0 / 21)))))))))));
        return 2 * atanh + e * Ln2Hi + e * Ln2Lo;
    }

    public static float Log2(float x) => (float)Log2((double)x);

    public static double Log2(double x) => Log(x) / Ln2;

    public static float Log10(float x) => (float)Log10((double)x);

    public static double Log10(double x) => Log(x) / 2.302585092994046;

    /// <summary><paramref name="x"/> to the power <paramref name="y"/>, with <see cref="Math.Pow"/>'s answers for the edge cases.</summary>
    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);

    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1) return 1;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (double.IsInfinity(y))
        {
            double size = Math.Abs(x);
            if (size == 1) return 1;
            return (size > 1) == (y > 0) ? double.PositiveInfinity : 0;
        }
        bool wholeY = Math.Floor(y) == y;
        bool oddY = wholeY && Math.Abs(y) < 9007199254740992 && Math.Abs(y % 2) == 1;
        if (x == 0)
        {
            if (y > 0) return oddY ? x : 0;
            return oddY ? Math.CopySign(double.PositiveInfinity, x) : double.PositiveInfinity;
        }
        if (double.IsNegativeInfinity(x))
        {
            if (y > 0) return oddY ? x : double.PositiveInfinity;
            return oddY ? -0.0 : 0;
        }
        if (x < 0)
        {
            if (!wholeY) return double.NaN;
            double magnitude = Pow(-x, y);
            return oddY ? -magnitude : magnitude;
        }
        if (double.IsPositiveInfinity(x)) return y > 0 ? x : 0;
        return Exp(y * Log(x));
    }

    public static float Tanh(float x)
    {
        double d = x;
        if (double.IsNaN(d)) return float.NaN;
        if (d > 20) return 1f;
        if (d < -20) return -1f;
        double e = ExpMinusOne(2 * d);
        return (float)(e / (e + 2));
    }

    /// <summary>e^x − 1, exact to the last place also for x near 0, where e^x − 1 would lose its digits.</summary>
    public static double ExpMinusOne(double x)
    {
        if (Math.Abs(x) >= 0.34) return Exp(x) - 1;
        return x * (1 + x * (1.0 / 2 + x * (1.0 / 6 + x * (1.0 / 24 + x * (1.0 / 120 + x * (1.0 / 720 + x * (1.0 / 5040 +
            x * (1.0 / 40320 + x * (1.0 / 362880 + x * (1.0 / 3628800 + x * (1.0 / 39916800 + x * (1.0 / 479001600))))))))))));
    }

    /// <summary>A rotation of <paramref name="radians"/> about the view axis (z).</summary>
    public static Quaternion RotationZ(float radians)
    {
        var (sin, cos) = SinCos(radians * 0.5);
        return new Quaternion(0f, 0f, (float)sin, (float)cos);
    }

    /// <summary>Spherical interpolation of rotations, the short way round, as <see cref="Quaternion.Slerp"/> does.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        bool flip = dot < 0f;
        if (flip) dot = -dot;
        float wa, wb;
        if (dot > 1f - 1e-6f)
        {
            wa = 1f - t;
            wb = flip ? -t : t;
        }
        else
        {
            double angle = Acos((double)dot);
            double sin = Sin(angle);
            wa = (float)(Sin((1 - t) * angle) / sin);
            wb = (float)(flip ? -Sin(t * angle) / sin : Sin(t * angle) / sin);
        }
        return new Quaternion(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W);
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>The matrix that scales by <paramref name="scale"/>, turns by <paramref name="rotation"/>, then moves to <paramref name="position"/>.</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float xx = rotation.X * rotation.X, yy = rotation.Y * rotation.Y, zz = rotation.Z * rotation.Z;
        float xy = rotation.X * rotation.Y, wz = rotation.Z * rotation.W, xz = rotation.Z * rotation.X;
        float wy = rotation.Y * rotation.W, yz = rotation.Y * rotation.Z, wx = rotation.X * rotation.W;
        return new Matrix4x4(
            scale.X * (1f - 2f * (yy + zz)), scale.X * (2f * (xy + wz)), scale.X * (2f * (xz - wy)), 0f,
            scale.Y * (2f * (xy - wz)), scale.Y * (1f - 2f * (zz + xx)), scale.Y * (2f * (yz + wx)), 0f,
            scale.Z * (2f * (xz + wy)), scale.Z * (2f * (yz - wx)), scale.Z * (1f - 2f * (yy + xx)), 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary><paramref name="v"/> turned by the rotation <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        // v + 2w (u × v) + 2 u × (u × v), with u the rotation's axis part.
        float cx = q.Y * v.Z - q.Z * v.Y, cy = q.Z * v.X - q.X * v.Z, cz = q.X * v.Y - q.Y * v.X;
        float ddx = q.Y * cz - q.Z * cy, ddy = q.Z * cx - q.X * cz, ddz = q.X * cy - q.Y * cx;
        return new Vector3(v.X + 2f * (q.W * cx + ddx), v.Y + 2f * (q.W * cy + ddy), v.Z + 2f * (q.W * cz + ddz));
    }

    /// <summary>The product <paramref name="a"/> × <paramref name="b"/> (a first, then b, as System.Numerics orders them).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>A point carried by an affine matrix (row vector times matrix, as System.Numerics does).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>
    /// The inverse of an affine matrix (its last column 0, 0, 0, 1), or false when it flattens space (a zero scale).
    /// </summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        float c11 = m.M22 * m.M33 - m.M23 * m.M32, c12 = m.M23 * m.M31 - m.M21 * m.M33, c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (!float.IsFinite(det) || MathF.Abs(det) < 1e-30f)
        {
            inverse = default;
            return false;
        }
        float k = 1f / det;
        float i11 = c11 * k, i21 = c12 * k, i31 = c13 * k;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * k, i22 = (m.M11 * m.M33 - m.M13 * m.M31) * k, i32 = (m.M12 * m.M31 - m.M11 * m.M32) * k;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * k, i23 = (m.M13 * m.M21 - m.M11 * m.M23) * k, i33 = (m.M11 * m.M22 - m.M12 * m.M21) * k;
        float i41 = -(m.M41 * i11 + m.M42 * i21 + m.M43 * i31);
        float i42 = -(m.M41 * i12 + m.M42 * i22 + m.M43 * i32);
        float i43 = -(m.M41 * i13 + m.M42 * i23 + m.M43 * i33);
        inverse = new Matrix4x4(i11, i12, i13, 0f, i21, i22, i23, 0f, i31, i32, i33, 0f, i41, i42, i43, 1f);
        return true;
    }
}

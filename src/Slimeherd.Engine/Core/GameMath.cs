using System.Numerics;

namespace Slimeherd.Engine.Core;

/// <summary>Small numeric helpers shared by the engine and the game.</summary>
public static class GameMath
{
    /// <summary>The single-precision pi that the game's formulas are written with.</summary>
    public const float Pi = 3.1415927f;
    public const float Deg2Rad = Pi / 180f;
    public const float Rad2Deg = 180f / Pi;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Steps <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, stopping on it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distSq = delta.LengthSquared();
        if (distSq == 0f || (maxDistance >= 0f && distSq <= maxDistance * maxDistance)) return target;
        float dist = MathF.Sqrt(distSq);
        return current + delta / dist * maxDistance;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        float distSq = delta.LengthSquared();
        if (distSq == 0f || (maxDistance >= 0f && distSq <= maxDistance * maxDistance)) return target;
        float dist = MathF.Sqrt(distSq);
        return current + delta / dist * maxDistance;
    }

    /// <summary>Unit vector, or zero when the length is not above 0.00001.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A rotation of <paramref name="degrees"/> about the view axis.</summary>
    public static Quaternion RotationZ(float degrees) => ExactMath.RotationZ(degrees * Deg2Rad);

    /// <summary>The angle about the view axis, in degrees in (-180, 180], of a rotation.</summary>
    public static float AngleZ(Quaternion q)
    {
        // Rotation of the x axis projected on the view plane.
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.X * q.Y + q.W * q.Z);
        return ExactMath.Atan2(y, x) * Rad2Deg;
    }

    /// <summary>Component-wise interpolation followed by normalisation.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t, bool clamp)
    {
        if (clamp) t = Clamp01(t);
        // Take the short way round, as a normalised lerp of rotations should.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        float len = q.Length();
        return len > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = AngleBetween(from, to);
        if (angle == 0f) return to;
        float t = MathF.Min(1f, maxDegrees / angle);
        return ExactMath.Slerp(from, to, t);
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : ExactMath.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Critically damped smoothing toward a target, keeping its speed in <paramref name="velocity"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never pass the target.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
}

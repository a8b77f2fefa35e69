/*
 * Pure functions without state, so each can be handed to Tweener as its Func<float, float> ease
 * argument. Between 0 and 1 the families keep one scheme: an EaseOut is its EaseIn turned about
 * the middle, 1 - in(1 - p), and an EaseInOut plays both at half size, switching at p = 0.5, where
 * the halves must meet at 0.5. The Elastic and Back curves leave the range 0 to 1 on the way, so
 * whatever uses the factor has to accept an overshoot.
 */
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Penner's easing curves in single precision: each maps the linear progress of a tween (0 at its
/// start, 1 at its end, a little above 1 on its last frame) to an eased factor.
/// </summary>
public class TweenEasings
{
    private const float Pi = GameMath.Pi;
    private const float HalfPi = Pi / 2f;

    public static float LinearInterpolation(float p) => p;

    public static float QuadraticEaseIn(float p) => p * p;

    public static float QuadraticEaseOut(float p) => -(p * (p - 2));

    public static float QuadraticEaseInOut(float p) =>
        p < 0.5f ? 2 * p * p : (-2 * p * p) + (4 * p) - 1;

    public static float CubicEaseIn(float p) => p * p * p;

    public static float CubicEaseOut(float p)
    {
        float f = p - 1;
        return f * f * f + 1;
    }

    public static float CubicEaseInOut(float p)
    {
        if (p < 0.5f) return 4 * p * p * p;
        // f runs from -1 at the middle to 0 at the end, so the result goes from 0.5 * -1 + 1 = 0.5
        // up to 1.
        float f = 2 * p - 2;
        return 0.5f * f * f * f + 1;
    }

    public static float QuarticEaseIn(float p) => p * p * p * p;

    public static float QuarticEaseOut(float p)
    {
        float f = p - 1;
        return f * f * f * (1 - p) + 1;
    }

    public static float QuarticEaseInOut(float p)
    {
        if (p < 0.5f) return 8 * p * p * p * p;
        float f = p - 1;
        return -8 * f * f * f * f + 1;
    }

    public static float QuinticEaseIn(float p) => p * p * p * p * p;

    public static float QuinticEaseOut(float p)
    {
        float f = p - 1;
        return f * f * f * f * f + 1;
    }

    public static float QuinticEaseInOut(float p)
    {
        if (p < 0.5f) return 16 * p * p * p * p * p;
        float f = 2 * p - 2;
        return 0.5f * f * f * f * f * f + 1;
    }

    public static float SineEaseIn(float p) => ExactMath.Sin((p - 1) * HalfPi) + 1;

    public static float SineEaseOut(float p) => ExactMath.Sin(p * HalfPi);

    public static float SineEaseInOut(float p) => 0.5f * (1 - ExactMath.Cos(p * Pi));

    /// <summary>
    /// Past the end (p above 1) the curve has no real value; it then holds at 1, its value at the end,
    /// so the last frame of a tween lands on the target instead of producing a non-number.
    /// </summary>
    public static float CircularEaseIn(float p) => p > 1f ? 1f : 1 - MathF.Sqrt(1 - p * p);

    public static float CircularEaseOut(float p) => MathF.Sqrt((2 - p) * p);

    public static float CircularEaseInOut(float p)
    {
        if (p < 0.5f) return 0.5f * (1 - MathF.Sqrt(1 - 4 * p * p));
        // The product under the root is 0 at p = 0.5 and 1 at p = 1, and stays positive until p =
        // 1.5, so a last frame slightly past 1 still gives a real value.
        return 0.5f * (MathF.Sqrt(-((2 * p) - 3) * ((2 * p) - 1)) + 1);
    }

    /// <summary>
    /// The power alone would start at 2^-10, about 0.001, so 0 is returned as it is to begin
    /// exactly at the start.
    /// </summary>
    public static float ExponentialEaseIn(float p) => p == 0f ? p : ExactMath.Pow(2, 10 * (p - 1));

    public static float ExponentialEaseOut(float p) => p == 1f ? p : 1 - ExactMath.Pow(2, -10 * p);

    public static float ExponentialEaseInOut(float p)
    {
        if (p == 0f || p == 1f) return p;
        if (p < 0.5f) return 0.5f * ExactMath.Pow(2, (20 * p) - 10);
        return -0.5f * ExactMath.Pow(2, (-20 * p) + 10) + 1;
    }

    /// <summary>
    /// At p = 1 the angle is 13 quarter turns, whose sine is 1, so the wave ends on the target. A
    /// factor of 15 would end at -1 instead.
    /// </summary>
    public static float ElasticEaseIn(float p) => ExactMath.Sin(13 * HalfPi * p) * ExactMath.Pow(2, 10 * (p - 1));

    public static float ElasticEaseOut(float p) => ExactMath.Sin(-13 * HalfPi * (p + 1)) * ExactMath.Pow(2, -10 * p) + 1;

    public static float ElasticEaseInOut(float p)
    {
        if (p < 0.5f) return 0.5f * ExactMath.Sin(13 * HalfPi * (2 * p)) * ExactMath.Pow(2, 10 * ((2 * p) - 1));
        float g = 2 * p - 1;
        return 0.5f * (ExactMath.Sin(-13 * HalfPi * (g + 1)) * ExactMath.Pow(2, -10 * g) + 2);
    }

    /// <summary>
    /// The sine term pulls the curve backwards first: p = 0.5 gives 0.125 - 0.5 = -0.375.
    /// </summary>
    public static float BackEaseIn(float p) => p * p * p - p * ExactMath.Sin(p * Pi);

    public static float BackEaseOut(float p)
    {
        float f = 1 - p;
        return 1 - (f * f * f - f * ExactMath.Sin(f * Pi));
    }

    public static float BackEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            float f = 2 * p;
            return 0.5f * (f * f * f - f * ExactMath.Sin(f * Pi));
        }
        float g = 1 - (2 * p - 1);
        return 0.5f * (1 - (g * g * g - g * ExactMath.Sin(g * Pi))) + 0.5f;
    }

    public static float BounceEaseIn(float p) => 1 - BounceEaseOut(1 - p);

    /// <summary>Four parabolic arcs that meet at 1 at 4/11, 8/11 and 9/10.</summary>
    public static float BounceEaseOut(float p)
    {
        // After this rise the arcs dip less and less: to 0.7 at p = 6/11, about 0.91 near 0.81 and
        // about 0.97 at 0.95. Limits and coefficients belong together; changing one alone makes
        // the curve jump.
        if (p < 4 / 11.0f) return 121 * p * p * 0.0625f;
        if (p < 8 / 11.0f) return (363 / 40.0f * p * p) - (99 / 10.0f * p) + 17 / 5.0f;
        if (p < 9 / 10.0f) return (4356 / 361.0f * p * p) - (35442 / 1805.0f * p) + 16061 / 1805.0f;
        return (54 / 5.0f * p * p) - (513 / 25.0f * p) + 268 / 25.0f;
    }

    public static float BounceEaseInOut(float p)
    {
        if (p < 0.5f) return 0.5f * (1 - BounceEaseOut(1 - 2 * p));
        return 0.5f * BounceEaseOut(2 * p - 1) + 0.5f;
    }
}

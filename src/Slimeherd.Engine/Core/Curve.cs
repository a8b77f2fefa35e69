/*
 * Evaluates a float over time from keys that the constructor copies and sorts. Evaluate answers
 * directly for Clamp and Extend outside the keys, while Loop and PingPong first fold the time back
 * into range. It then finds the surrounding pair of keys and blends them with Hermite. The range
 * tests and the search both depend on the time order.
 */
namespace Slimeherd.Engine.Core;

/// <summary>A keyframed float curve, cubic Hermite between keys.</summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    public Curve(params Keyframe[] keys)
    {
        this.keys = SortedByTime(keys);
    }

    /// <summary>A copy in time order; keys at the same time keep their given order.</summary>
    private static Keyframe[] SortedByTime(Keyframe[] given)
    {
        var sorted = (Keyframe[])given.Clone();
        for (int i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            int j = i - 1;
            // The strict comparison stops at an equal time, which keeps ties in order; Array.Sort
            // does not promise that.
            for (; j >= 0 && sorted[j].time.CompareTo(key.time) > 0; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = key;
        }
        return sorted;
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public CurveWrap PreWrap { get; init; } = CurveWrap.Clamp;

    public CurveWrap PostWrap { get; init; } = CurveWrap.Clamp;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Tangents equal to the slope reduce the cubic to a line: (0, 0) to (2, 6) gives 3. Equal
        // times would divide by zero, so they get a flat slope.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Smooth in and out between (t0, v0) and (t1, v1).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        // A single key is a constant whatever the wrap modes; the code below needs two.
        if (keys.Length == 1) return keys[0].value;
        var first = keys[0];
        var last = keys[^1];
        float span = last.time - first.time;
        if (t < first.time)
        {
            switch (PreWrap)
            {
                case CurveWrap.Extend: return first.value + (t - first.time) * first.inTangent;
                case CurveWrap.Loop: t = Wrap(t, first.time, span); break;
                case CurveWrap.PingPong: t = PingPong(t, first.time, span); break;
                default: return first.value;
            }
        }
        else if (t > last.time)
        {
            switch (PostWrap)
            {
                case CurveWrap.Extend: return last.value + (t - last.time) * last.outTangent;
                case CurveWrap.Loop: t = Wrap(t, first.time, span); break;
                case CurveWrap.PingPong: t = PingPong(t, first.time, span); break;
                default: return last.value;
            }
        }
        // The search stops at the second-last key so that i + 1 stays valid. A time exactly on an
        // inner key uses the segment ending there.
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].time) i++;
        return Hermite(keys[i], keys[i + 1], t);
    }

    /// <summary>
    /// A remainder takes the sign of the offset, so span is added before the second one: with start
    /// 0 and span 2, -0.5 becomes 1.5.
    /// </summary>
    private static float Wrap(float t, float start, float span) =>
        span <= 0f ? start : start + ((t - start) % span + span) % span;

    /// <summary>
    /// One period is out and back, twice the span, with its second half mirrored: with start 0 and
    /// span 2, time 3 gives 1.
    /// </summary>
    private static float PingPong(float t, float start, float span)
    {
        if (span <= 0f) return start;
        float p = ((t - start) % (2 * span) + 2 * span) % (2 * span);
        return start + (p <= span ? p : 2 * span - p);
    }

    private static float Hermite(Keyframe a, Keyframe b, float t)
    {
        float dt = b.time - a.time;
        // Keys sharing a time leave no width to divide by, so the earlier one wins.
        if (dt <= 0f) return a.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        // Tangents are slopes per unit of time while s runs from 0 to 1, so dt rescales them.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

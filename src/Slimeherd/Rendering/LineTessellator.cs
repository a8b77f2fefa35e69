using System.Numerics;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Turns a polyline into triangles of a given width. Gentle bends are mitred (no overlap, no gap);
/// sharper ones get a round joint on their outer side, so there are never notches. Open ends are flat.
/// The buffers are kept between calls, so tessellating every frame does not allocate.
/// </summary>
public sealed class LineTessellator
{
    /// <summary>Bends sharper than this (between segment directions) get a round joint.</summary>
    private const float RoundJoinCos = 0.94f; // about 20 degrees
    private const float MaxChordError = 0.25f;

    private readonly List<Vector2> points = new();
    private Vector2[] inLeft = new Vector2[16], inRight = new Vector2[16], outLeft = new Vector2[16], outRight = new Vector2[16];

    /// <summary>Appends the triangles (three corners each) of the line through <paramref name="path"/> to <paramref name="triangles"/>.</summary>
    public void Tessellate(ReadOnlySpan<Vector2> path, float halfWidth, bool loop, List<Vector2> triangles)
    {
        if (!(halfWidth > 0f) || !float.IsFinite(halfWidth)) return;
        CleanPoints(path, loop);
        int n = points.Count;
        if (n < 2) return;
        if (n == 2) loop = false;
        EnsureCapacity(n);
        for (int i = 0; i < n; i++) BuildJoint(i, n, loop, halfWidth, triangles);
        int segments = loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            AddQuad(triangles, outLeft[i], outRight[i], inRight[j], inLeft[j]);
        }
    }

    private void CleanPoints(ReadOnlySpan<Vector2> path, bool loop)
    {
        points.Clear();
        foreach (var p in path)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) < 1e-6f) continue;
            points.Add(p);
        }
        if (loop && points.Count > 2 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-6f) points.RemoveAt(points.Count - 1);
    }

    private void BuildJoint(int i, int n, bool loop, float hw, List<Vector2> triangles)
    {
        var p = points[i];
        bool hasPrev = loop || i > 0;
        bool hasNext = loop || i < n - 1;
        if (!hasPrev || !hasNext)
        {
            var d = hasNext ? Direction(p, points[i + 1]) : Direction(points[i - 1], p);
            var nrm = Normal(d) * hw;
            inLeft[i] = outLeft[i] = p + nrm;
            inRight[i] = outRight[i] = p - nrm;
            return;
        }
        var d0 = Direction(points[(i - 1 + n) % n], p);
        var d1 = Direction(p, points[(i + 1) % n]);
        var n0 = Normal(d0);
        var n1 = Normal(d1);
        if (Vector2.Dot(d0, d1) > RoundJoinCos)
        {
            var m = Vector2.Normalize(n0 + n1);
            var miter = m * (hw / Vector2.Dot(m, n0));
            inLeft[i] = outLeft[i] = p + miter;
            inRight[i] = outRight[i] = p - miter;
            return;
        }
        float turn = Cross(d0, d1);
        float outer = turn > 0f ? -1f : 1f; // the side away from the bend
        var outerIn = p + n0 * (outer * hw);
        var outerOut = p + n1 * (outer * hw);
        var hub = p;
        if (TryInnerCorner(i, n, p, n0, n1, hw, outer, out var inner))
        {
            // Both segments end on the inner corner, so they do not overlap; the joint fills the rest.
            hub = inner;
            SetSides(i, outer, inner, inner, outerIn, outerOut);
        }
        else
        {
            SetSides(i, outer, p - n0 * (outer * hw), p - n1 * (outer * hw), outerIn, outerOut);
        }
        AddFan(triangles, hub, p, n0 * outer, n1 * outer, d0, hw);
    }

    /// <summary>Where the inner edges of the two segments meet, when that is within both segments.</summary>
    private bool TryInnerCorner(int i, int n, Vector2 p, Vector2 n0, Vector2 n1, float hw, float outer, out Vector2 corner)
    {
        corner = p;
        var sum = n0 + n1;
        if (sum.LengthSquared() < 1e-6f) return false;
        var m = Vector2.Normalize(sum);
        float length = hw / Vector2.Dot(m, n0);
        float along = MathF.Sqrt(MathF.Max(0f, length * length - hw * hw));
        float shorter = MathF.Min(Vector2.Distance(points[(i - 1 + n) % n], p), Vector2.Distance(p, points[(i + 1) % n]));
        if (!float.IsFinite(length) || along > shorter * 0.5f) return false;
        corner = p - m * (outer * length);
        return true;
    }

    private void SetSides(int i, float outer, Vector2 innerIn, Vector2 innerOut, Vector2 outerIn, Vector2 outerOut)
    {
        if (outer > 0f)
        {
            inLeft[i] = outerIn;
            outLeft[i] = outerOut;
            inRight[i] = innerIn;
            outRight[i] = innerOut;
        }
        else
        {
            inRight[i] = outerIn;
            outRight[i] = outerOut;
            inLeft[i] = innerIn;
            outLeft[i] = innerOut;
        }
    }

    /// <summary>
    /// A round joint: the arc around <paramref name="center"/> from direction <paramref name="from"/> to
    /// <paramref name="to"/>, bulging toward <paramref name="forward"/>, filled as a fan from <paramref name="hub"/>.
    /// </summary>
    private static void AddFan(List<Vector2> triangles, Vector2 hub, Vector2 center, Vector2 from, Vector2 to, Vector2 forward, float radius)
    {
        float start = MathF.Atan2(from.Y, from.X);
        float sweep = MathF.Atan2(Cross(from, to), Vector2.Dot(from, to));
        bool towardForward = Cross(from, forward) >= 0f;
        if (towardForward && sweep < 0f) sweep += 2f * MathF.PI;
        if (!towardForward && sweep > 0f) sweep -= 2f * MathF.PI;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / MaxStepAngle(radius)), 1, 32);
        var previous = center + from * radius;
        for (int s = 1; s <= steps; s++)
        {
            float a = start + sweep * s / steps;
            var next = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            triangles.Add(hub);
            triangles.Add(previous);
            triangles.Add(next);
            previous = next;
        }
    }

    /// <summary>The largest angle step whose chord stays within a quarter pixel of the arc.</summary>
    private static float MaxStepAngle(float radius) =>
        radius <= MaxChordError ? MathF.PI : 2f * MathF.Acos(1f - MaxChordError / radius);

    private static void AddQuad(List<Vector2> triangles, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        triangles.Add(a);
        triangles.Add(c);
        triangles.Add(d);
    }

    private void EnsureCapacity(int n)
    {
        if (inLeft.Length >= n) return;
        int size = Math.Max(n, inLeft.Length * 2);
        inLeft = new Vector2[size];
        inRight = new Vector2[size];
        outLeft = new Vector2[size];
        outRight = new Vector2[size];
    }

    private static Vector2 Direction(Vector2 a, Vector2 b) => Vector2.Normalize(b - a);

    private static Vector2 Normal(Vector2 d) => new(-d.Y, d.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

using nkast.Aether.Physics2D.Common;

namespace Slimeherd.Engine.Physics;

/// <summary>The physics library's gift-wrap hull, written into a list the caller keeps instead of a new one.</summary>
internal static class ConvexHull
{
    /// <summary>
    /// The hull of <paramref name="points"/> into <paramref name="hull"/>, the same points in the same order as
    /// <c>GiftWrap.GetConvexHull</c> returns: from the rightmost point (lowest of equals), counter-clockwise.
    /// </summary>
    public static void GiftWrap(Vertices points, Vertices hull)
    {
        hull.Clear();
        int n = points.Count;
        if (n <= 3)
        {
            hull.AddRange(points);
            return;
        }
        int start = 0;
        float rightmost = points[0].X;
        for (int i = 1; i < n; i++)
        {
            float x = points[i].X;
            if (x > rightmost || (x == rightmost && points[i].Y < points[start].Y))
            {
                start = i;
                rightmost = x;
            }
        }
        Span<int> order = n <= 64 ? stackalloc int[n] : new int[n];
        int count = 0;
        int current = start;
        int next;
        do
        {
            order[count] = current;
            next = 0;
            for (int j = 1; j < n; j++)
            {
                if (next == current)
                {
                    next = j;
                    continue;
                }
                var a = points[next] - points[order[count]];
                var b = points[j] - points[order[count]];
                float cross = MathUtils.Cross(ref a, ref b);
                if (cross < 0f) next = j;
                if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
            }
            count++;
            current = next;
        } while (next != start);
        for (int k = 0; k < count; k++) hull.Add(points[order[k]]);
    }
}

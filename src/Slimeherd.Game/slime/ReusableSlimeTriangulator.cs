using System.Numerics;

namespace Slimeherd.Game;

/// <summary>
/// The ear clipping of <see cref="SlimeTriangulator"/>, step for step, over working arrays kept from call
/// to call, for outlines re-cut every frame. The returned array is reused while the triangle count stays
/// the same, so it is valid until the next call.
/// </summary>
internal sealed class ReusableSlimeTriangulator
{
    private int[] live = Array.Empty<int>();
    private int[] found = Array.Empty<int>();
    private int[] result = Array.Empty<int>();

    public int[] Triangulate(Vector3[] points)
    {
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        if (live.Length < n)
        {
            live = new int[n];
            found = new int[3 * n];
        }
        var V = live;
        bool counterClockwise = Area(points) > 0;
        for (int i = 0; i < n; i++) V[i] = counterClockwise ? i : n - 1 - i;

        int k = 0;
        int nv = n;
        int count = 2 * nv;
        for (int v = nv - 1; nv > 2;)
        {
            if (count <= 0) break;
            count--;

            int u = v;
            if (u >= nv) u = 0;
            v = u + 1;
            if (v >= nv) v = 0;
            int w = v + 1;
            if (w >= nv) w = 0;

            if (Snip(points, u, v, w, nv, V))
            {
                found[k++] = V[u];
                found[k++] = V[v];
                found[k++] = V[w];
                for (int s = v, t = v + 1; t < nv; s++, t++) V[s] = V[t];
                nv--;
                count = 2 * nv;
            }
        }
        return Reversed(k, reverse: nv <= 2);
    }

    /// <summary>A finished cut comes back reversed (clockwise); one that ran out of attempts keeps its order.</summary>
    private int[] Reversed(int k, bool reverse)
    {
        if (result.Length != k) result = new int[k];
        for (int i = 0; i < k; i++) result[i] = reverse ? found[k - 1 - i] : found[i];
        return result;
    }

    private static float Area(Vector3[] points)
    {
        int n = points.Length;
        float a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            var pv = points[p];
            var qv = points[q];
            a += pv.X * qv.Y - qv.X * pv.Y;
        }
        return a * 0.5f;
    }

    private static bool Snip(Vector3[] points, int u, int v, int w, int n, int[] V)
    {
        var A = Point(points, V[u]);
        var B = Point(points, V[v]);
        var C = Point(points, V[w]);
        if ((B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X) < float.Epsilon) return false;
        for (int p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, Point(points, V[p]))) return false;
        }
        return true;
    }

    /// <summary>The plain test's three cross products, stopping at the first that puts the point outside (NaN included).</summary>
    private static bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        if (!((C.X - B.X) * (P.Y - B.Y) - (C.Y - B.Y) * (P.X - B.X) >= 0f)) return false;
        if (!((A.X - C.X) * (P.Y - C.Y) - (A.Y - C.Y) * (P.X - C.X) >= 0f)) return false;
        return (B.X - A.X) * (P.Y - A.Y) - (B.Y - A.Y) * (P.X - A.X) >= 0f;
    }

    private static Vector2 Point(Vector3[] points, int index) => new(points[index].X, points[index].Y);
}

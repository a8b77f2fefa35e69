using System.Numerics;

namespace Slimeherd.Game;

/// <summary>
/// Cuts a simple polygon (a ring of points in the x-y plane) into triangles by ear clipping. Made
/// for one outline and one call; the returned triangles run clockwise with y up.
/// </summary>
public class SlimeTriangulator
{
    private readonly List<Vector3> m_points;

    public SlimeTriangulator(Vector3[] points)
    {
        m_points = new List<Vector3>(points);
    }

    /// <summary>Vertex indices, three per triangle; a ring that cannot be cut gives the triangles found so far.</summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        int n = m_points.Count;
        if (n < 3) return indices.ToArray();

        var V = new int[n];
        bool counterClockwise = Area() > 0;
        for (int i = 0; i < n; i++) V[i] = counterClockwise ? i : n - 1 - i;

        int nv = n;
        int count = 2 * nv;
        for (int v = nv - 1; nv > 2;)
        {
            // Out of attempts: the ring crosses itself or is degenerate.
            if (count <= 0) return indices.ToArray();
            count--;

            int u = v;
            if (u >= nv) u = 0;
            v = u + 1;
            if (v >= nv) v = 0;
            int w = v + 1;
            if (w >= nv) w = 0;

            if (Snip(u, v, w, nv, V))
            {
                indices.Add(V[u]);
                indices.Add(V[v]);
                indices.Add(V[w]);
                for (int s = v, t = v + 1; t < nv; s++, t++) V[s] = V[t];
                nv--;
                count = 2 * nv;
            }
        }

        indices.Reverse();
        return indices.ToArray();
    }

    /// <summary>Signed area; positive when the ring runs counter-clockwise with y up.</summary>
    public float Area()
    {
        int n = m_points.Count;
        float a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            var pv = m_points[p];
            var qv = m_points[q];
            a += pv.X * qv.Y - qv.X * pv.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Whether the corner V[v] between V[u] and V[w] is a convex ear with no other live point in or on it.</summary>
    public bool Snip(int u, int v, int w, int n, int[] V)
    {
        var A = Point(V[u]);
        var B = Point(V[v]);
        var C = Point(V[w]);
        if ((B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X) < float.Epsilon) return false;
        for (int p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, Point(V[p]))) return false;
        }
        return true;
    }

    /// <summary>Whether P lies inside triangle A, B, C or on its border.</summary>
    public bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        float cCrossBp = (C.X - B.X) * (P.Y - B.Y) - (C.Y - B.Y) * (P.X - B.X);
        float aCrossCp = (A.X - C.X) * (P.Y - C.Y) - (A.Y - C.Y) * (P.X - C.X);
        float bCrossAp = (B.X - A.X) * (P.Y - A.Y) - (B.Y - A.Y) * (P.X - A.X);
        return cCrossBp >= 0f && aCrossCp >= 0f && bCrossAp >= 0f;
    }

    private Vector2 Point(int index) => new(m_points[index].X, m_points[index].Y);
}

using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>A triangle list in the object's own frame, with optional per-vertex colours and texture coordinates.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private (Vector3 Min, Vector3 Max) bounds;
    private Action<Mesh>? pendingRefresh;

    public string Name { get; set; } = "mesh";

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get
        {
            RunPendingRefresh();
            return triangles;
        }
        set
        {
            pendingRefresh = null; // set outright: a refresh handed in before is not wanted any more
            triangles = value ?? Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>
    /// Assigning this or Uvs leaves Version as it is; call MarkChanged to raise it.
    /// </summary>
    public Color[]? Colors { get; set; }

    public Vector2[]? Uvs { get; set; }

    public Vector3[] Normals
    {
        get
        {
            RunPendingRefresh();
            return normals;
        }
    }

    /// <summary>Lowest and highest corner of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            RunPendingRefresh();
            return bounds;
        }
    }

    public int Version { get; private set; }

    /// <summary>
    /// Hands the mesh the work of its triangles, normals and bounds for its vertices as they are, done only when one of
    /// them is read: a monster's outline re-cut every tick costs nothing in a run no window draws (the benchmark, a
    /// verify), and a window draws each tick's shape once.
    /// </summary>
    public void RefreshWhenRead(Action<Mesh> refresh)
    {
        pendingRefresh = refresh;
        Version++;
    }

    private void RunPendingRefresh()
    {
        if (pendingRefresh is not { } refresh) return;
        pendingRefresh = null;
        refresh(this);
    }

    /// <summary>Tells the renderer that vertex data changed in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        Array.Clear(normals);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : -Vector3.UnitZ;
        }
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = (Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = (min, max);
    }
}

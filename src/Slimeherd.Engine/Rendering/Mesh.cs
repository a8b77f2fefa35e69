/*
 * Holds a mesh's arrays and a Version that rises when vertices or triangles are replaced or
 * MarkChanged is called. Normals and bounds do not follow the geometry: call RecalculateNormals
 * and RecalculateBounds after changing it.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>A triangle list in the object's own frame, with optional per-vertex colours and texture coordinates.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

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
        get => triangles;
        set
        {
            triangles = value ?? Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>
    /// Assigning this or Uvs leaves Version as it is; call MarkChanged to raise it.
    /// </summary>
    public Color[]? Colors { get; set; }

    public Vector2[]? Uvs { get; set; }

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Lowest and highest corner of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>Tells the renderer that vertex data changed in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateNormals()
    {
        if (Normals.Length != vertices.Length) Normals = new Vector3[vertices.Length];
        // The loop below adds to what is there, so a reused array must start from zero.
        Array.Clear(Normals);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // The casts turn negative indices into huge ones, so one test per corner covers both
            // ends of the range.
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
            // Left unnormalised, the product is twice the triangle's area long, so larger
            // triangles weigh more in a shared vertex's normal. Corners (0,0,0), (0,1,0), (1,0,0)
            // give (0,0,-1).
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            // A vertex in no usable triangle, or whose sum cancels out, has no direction to
            // normalise and gets -Z.
            Normals[i] = len > 1e-12f ? Normals[i] / len : -Vector3.UnitZ;
        }
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = (Vector3.Zero, Vector3.Zero);
            return;
        }
        // Starting from a real vertex, not zero, keeps the origin from stretching the box.
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = (min, max);
    }
}

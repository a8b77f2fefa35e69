using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// A ring of spikes around a monster's wobbling outline, rebuilt after it moves each frame: the one shape in
/// the arena that hurts is also the one shape with points, whatever colours the player can tell apart.
/// </summary>
public sealed class MonsterSpikes : Behaviour
{
    /// <summary>How far a spike reaches past the outline, in the monster's own units.</summary>
    public const float Length = 0.55f;

    /// <summary>A spike on every this many outline points.</summary>
    public const int Every = 2;

    public LineRenderer? outline;
    public MeshFilter? filter;

    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public int SpikeCount => vertices.Length / 3;

    public override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        if (outline == null || filter?.Mesh == null) return;
        var ring = outline.Positions;
        int n = outline.PositionCount;
        if (n < 3) return;
        int spikes = n / Every;
        if (vertices.Length != spikes * 3)
        {
            vertices = new Vector3[spikes * 3];
            // Both windings, so the spikes show whichever way the ring runs.
            triangles = new int[spikes * 6];
        }
        var middle = Vector3.Zero;
        for (int i = 0; i < n; i++) middle += ring[i];
        middle /= n;
        for (int s = 0; s < spikes; s++)
        {
            int i = s * Every;
            var at = ring[i];
            var before = ring[(i - 1 + n) % n];
            var after = ring[(i + 1) % n];
            var outward = (at - middle) with { Z = 0f };
            float length = outward.Length();
            if (!(length > 1e-4f)) outward = Vector3.UnitY;
            else outward /= length;
            vertices[s * 3] = before with { Z = 0f };
            vertices[s * 3 + 1] = (at + outward * Length) with { Z = 0f };
            vertices[s * 3 + 2] = after with { Z = 0f };
            int t = s * 6;
            triangles[t] = s * 3;
            triangles[t + 1] = s * 3 + 1;
            triangles[t + 2] = s * 3 + 2;
            triangles[t + 3] = s * 3;
            triangles[t + 4] = s * 3 + 2;
            triangles[t + 5] = s * 3 + 1;
        }
        var mesh = filter.Mesh;
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }
}

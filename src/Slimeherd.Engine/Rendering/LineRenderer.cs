using System.Numerics;

namespace Slimeherd.Engine.Rendering;

/// <summary>A line through points, of a given width, open or closed.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = Array.Empty<Vector3>();

    /// <summary>Points in world space, or in the object's frame when <see cref="UseWorldSpace"/> is false.</summary>
    public Vector3[] Positions => positions;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0 || value == positions.Length) return;
            Array.Resize(ref positions, value);
        }
    }

    public float Width { get; set; } = 0.1f;

    public bool Loop { get; set; }

    public bool UseWorldSpace { get; set; } = true;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positions.Length) positions[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length != positions.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }
}

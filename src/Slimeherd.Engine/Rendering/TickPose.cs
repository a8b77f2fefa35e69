using System.Numerics;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// Where something drawn was at the start of the last tick, kept for drawing between ticks. Only drawing
/// reads it; the simulation never does.
/// </summary>
internal struct TickPose
{
    /// <summary>The remembering it belongs to (0: none yet, or forgotten because the object was re-enabled).</summary>
    public int Epoch;

    public Matrix4x4 World;

    /// <summary>A copy of the mesh's vertices or the line's points, when the renderer has them.</summary>
    public Vector3[]? Points;

    public int PointCount;

    public void Forget() => Epoch = 0;
}

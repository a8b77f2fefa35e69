using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z: x right, y up. <see cref="OrthographicSize"/> is half the
/// visible height in world units. Viewport points run 0..1 from the bottom left; screen points are pixels.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    private float orthographicSize = 10f;

    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (float.IsFinite(value) && value > 0.01f) orthographicSize = value;
        }
    }

    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>
    /// Moves the drawn picture only (a screen shake): the world conversions below leave it out, so the
    /// point the pointer is over never depends on it, and neither does anything the pointer steers.
    /// </summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>Cameras draw in order of depth; the main camera is the one tagged "MainCamera".</summary>
    public int Depth { get; set; }

    public float Aspect => (float)Runtime.Screen.Width / Runtime.Screen.Height;

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        float h = orthographicSize * 2f;
        float w = h * Aspect;
        return new Vector3(p.X + (viewport.X - 0.5f) * w, p.Y + (viewport.Y - 0.5f) * h, p.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        float h = orthographicSize * 2f;
        float w = h * Aspect;
        return new Vector3((world.X - p.X) / w + 0.5f, (world.Y - p.Y) / h + 0.5f, world.Z - p.Z);
    }

    /// <summary>A screen point (pixels, origin bottom left, z = distance in front of the camera) in the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Runtime.Screen;
        return ViewportToWorldPoint(new Vector3(screen.X / s.Width, screen.Y / s.Height, screen.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = Runtime.Screen;
        return new Vector3(v.X * s.Width, v.Y * s.Height, v.Z);
    }

    /// <summary>Its view at the start of the last tick, for drawing between ticks.</summary>
    internal int rememberedEpoch;
    /// <summary>Its position with its drawn offset, as <see cref="DrawInterpolation.ViewOf"/> draws it.</summary>
    internal Vector3 rememberedView;
    internal float rememberedSize;

    internal override void EngineEnable()
    {
        rememberedEpoch = 0;
        Runtime.Render.AddCamera(this);
    }

    internal override void EngineDisable() => Runtime.Render.RemoveCamera(this);

    internal override void EngineDestroy() => Runtime.Render.RemoveCamera(this);
}

using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas lays its elements out in a reference resolution of
/// 1920x1080 and scales them to the screen, blending width and height so any aspect ratio works.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a larger order draw later (on top) and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// World-space canvases: the camera through which the pointer is mapped onto the canvas; null means
    /// the main camera. Screen-space canvases always draw over the world and ignore it.
    /// </summary>
    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>While this canvas is active, keyboard and pad focus stay on it and the canvases above it.</summary>
    public bool Modal { get; set; }

    /// <summary>World-space canvases: the size of the canvas in canvas units.</summary>
    public Vector2 WorldSize { get; set; } = new(100, 100);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Runtime.Screen;
            float logW = ExactMath.Log2(s.Width / ReferenceResolution.X);
            float logH = ExactMath.Log2(s.Height / ReferenceResolution.Y);
            return ExactMath.Pow(2f, logW + (logH - logW) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas' own rectangle in canvas units.</summary>
    public RectF Rect
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return new RectF(-WorldSize.X / 2, -WorldSize.Y / 2, WorldSize.X, WorldSize.Y);
            float k = ScaleFactor;
            return new RectF(0, 0, Runtime.Screen.Width / k, Runtime.Screen.Height / k);
        }
    }

    /// <summary>A world-space canvas's placement at the start of the last tick, for drawing between ticks.</summary>
    internal Rendering.TickPose pose;

    internal override void EngineEnable()
    {
        pose.Forget();
        Runtime.Render.AddCanvas(this);
    }

    internal override void EngineDisable() => Runtime.Render.RemoveCanvas(this);

    internal override void EngineDestroy() => Runtime.Render.RemoveCanvas(this);
}

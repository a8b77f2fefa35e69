using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas lays its elements out in canvas units: the reference
/// resolution of 1920x1080 fits the window whatever its shape (the window's other side gets more units),
/// times the player's UI scale. So a block designed inside 1920x1080 is always whole on screen at 100 %;
/// larger UI scales need <see cref="RectTransform.FitInParent"/> on the blocks that would not fit.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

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

    /// <summary>False for a canvas that keeps its designed size whatever the player's UI scale (an advertising strip).</summary>
    public bool FollowsUiScale { get; set; } = true;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => FitScale(Runtime.Screen.Width, Runtime.Screen.Height) * (FollowsUiScale ? Runtime.UiScale : 1f);

    /// <summary>Pixels per canvas unit at 100 % that fit the whole reference resolution into a window of this size.</summary>
    public static float FitScale(float width, float height) => MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);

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

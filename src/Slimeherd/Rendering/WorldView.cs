using System.Numerics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// What an orthographic camera sees, mapped onto a picture of a given size in pixels: the camera's
/// position (with its drawn offset, the shake) is the picture's centre, <see cref="Camera.OrthographicSize"/>
/// is half its height, and the world's y axis (up) is turned into the picture's (down).
/// </summary>
public readonly record struct WorldView(Vector2 Center, float PixelsPerUnit, int Width, int Height)
{
    public static WorldView Of(Camera camera, int width, int height)
    {
        var p = camera.Transform.Position + camera.DrawOffset;
        return new WorldView(new Vector2(p.X, p.Y), height / (2f * camera.OrthographicSize), width, height);
    }

    /// <summary>The view between the last two ticks, as <paramref name="between"/> draws the frame.</summary>
    public static WorldView Of(Camera camera, int width, int height, DrawInterpolation between)
    {
        var (p, size) = between.ViewOf(camera);
        return new WorldView(new Vector2(p.X, p.Y), height / (2f * size), width, height);
    }

    /// <summary>A pixel of the picture (origin top left) as a point of the world.</summary>
    public Vector2 ToWorld(Vector2 pixel) =>
        new(Center.X + (pixel.X - Width * 0.5f) / PixelsPerUnit, Center.Y - (pixel.Y - Height * 0.5f) / PixelsPerUnit);

    public Vector2 ToScreen(Vector2 world) =>
        new(Width * 0.5f + (world.X - Center.X) * PixelsPerUnit, Height * 0.5f - (world.Y - Center.Y) * PixelsPerUnit);

    /// <summary>World units to pixels as an affine map.</summary>
    public Affine2 Map => new(ToScreen(Vector2.Zero), new Vector2(PixelsPerUnit, 0f), new Vector2(0f, -PixelsPerUnit));
}

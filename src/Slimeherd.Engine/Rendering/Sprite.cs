using System.Numerics;

namespace Slimeherd.Engine.Rendering;

/// <summary>A rectangle of a texture drawn at a size in world units, around a pivot.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null)
        : this(texture, new RectI(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot)
    {
    }

    public Sprite(Texture texture, RectI rect, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in pixels from the top left.</summary>
    public RectI Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>0..1 within the rectangle, (0, 0) bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public string Name => Texture.Name;
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Keeps a border of <see cref="outlineWidth"/> world units visible around an inner object inside a
/// box sprite, by scaling the inner object down. It acts only when <see cref="DoOutline"/> is called.
/// </summary>
public sealed class BoxOutlinerScript : Behaviour
{
    public float outlineWidth = 0.2f;
    public Transform? innerObject;

    public void DoOutline()
    {
        Log.Info("Fixing outline");
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite?.Sprite == null || innerObject == null)
        {
            Log.Warn($"'{Name}' needs a sprite and an inner object to outline");
            return;
        }
        var size = WorldSize(sprite);
        if (!(size.X > 0f) || !(size.Y > 0f))
        {
            Log.Warn($"'{Name}' has a sprite of no size; its inner object keeps its scale");
            return;
        }
        innerObject.LocalScale = new Vector3(1f - outlineWidth / size.X, 1f - outlineWidth / size.Y, 1f);
    }

    /// <summary>The width and height of the box around the sprite's four corners in the world.</summary>
    private static Vector2 WorldSize(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = sprite.Size;
        var low = -sprite.Pivot * size;
        var high = low + size;
        var matrix = renderer.Transform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { low, new Vector2(high.X, low.Y), high, new Vector2(low.X, high.Y) })
        {
            var world = ExactMath.TransformPoint(new Vector3(corner, 0f), matrix).XY();
            min = Vector2.Min(min, world);
            max = Vector2.Max(max, world);
        }
        return max - min;
    }
}

/*
 * Packs layer numbers into an int, one bit for each layer, and tests for them.
 */
namespace Slimeherd.Engine.Physics;

/// <summary>Masks of the 32 object layers.</summary>
public static class LayerMask
{
    public const int Everything = -1;

    /// <summary>
    /// Of(0, 3) gives 1 | 8 = 9; no layers give 0.
    /// </summary>
    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= 1 << layer;
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

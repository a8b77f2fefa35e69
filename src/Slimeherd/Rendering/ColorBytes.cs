/*
 * Converts each channel separately through ToByte, so a channel of 1.5 gives 255 and one of -1
 * gives 0.
 */
using EngineColor = Slimeherd.Engine.Core.Color;
using RayColor = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>The engine's colours (0 to 1) as Raylib's bytes.</summary>
public static class ColorBytes
{
    public static RayColor From(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static RayColor From(EngineColor c, float alpha) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    public static RayColor Opaque(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), (byte)255);

    /// <summary>
    /// Multiplies as floats before clamping, so 2 times 0.5 still gives 255.
    /// </summary>
    public static RayColor Multiply(EngineColor a, EngineColor b) => From(new EngineColor(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a));

    /// <summary>
    /// Rounds to nearest, so 0.5 becomes 127.5 and then 128; NaN and both infinities give 0.
    /// </summary>
    private static byte ToByte(float v) => float.IsFinite(v) ? (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255) : (byte)0;
}

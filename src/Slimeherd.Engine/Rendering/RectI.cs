namespace Slimeherd.Engine.Rendering;

/// <summary>A rectangle of whole pixels.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height);

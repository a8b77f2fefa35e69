using System.Numerics;

namespace Slimeherd.Engine.Input;

/// <summary>One finger on a touch screen, in screen pixels (origin bottom left).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>What a pointer event carries: where the pointer is (screen pixels, origin bottom left) and which button.</summary>
public sealed class PointerEvent
{
    public PointerEvent(Vector2 position, int button, SceneObject? hit)
    {
        Position = position;
        Button = button;
        Hit = hit;
    }

    public Vector2 Position { get; }

    public int Button { get; }

    /// <summary>The element the pointer is over (the raycast target itself, not the handler's object).</summary>
    public SceneObject? Hit { get; }
}

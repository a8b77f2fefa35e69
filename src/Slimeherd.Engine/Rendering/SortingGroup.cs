using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// Draws every renderer of its object and of the objects below it together, at the group's own place in
/// the drawing order (its object's depth, then creation), and in their usual order among themselves. Two
/// overlapping creatures made of several parts then cover each other whole, instead of part by part.
/// </summary>
public sealed class SortingGroup : Component
{
    private bool counted;

    internal override void EngineEnable()
    {
        if (counted) return;
        counted = true;
        Runtime.Render.GroupsLive++;
    }

    internal override void EngineDisable() => Uncount();

    internal override void EngineDestroy() => Uncount();

    private void Uncount()
    {
        if (!counted) return;
        counted = false;
        Runtime.Render.GroupsLive--;
    }
}

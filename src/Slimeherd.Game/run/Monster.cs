using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>A marker that objects of the scenes may carry; it does nothing by itself.</summary>
public sealed class Monster : Behaviour
{
}

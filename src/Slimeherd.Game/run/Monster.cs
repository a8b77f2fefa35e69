using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>A marker that objects of the scenes may carry; it only tells the <see cref="MonsterRoster"/> when it comes or goes.</summary>
public sealed class Monster : Behaviour
{
    public override void OnEnable() => MonsterRoster.For(Runtime).Changed();

    public override void OnDisable() => MonsterRoster.For(Runtime).Changed();
}

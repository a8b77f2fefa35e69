using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// The monsters awake in the scenes, as a walk of the scenes finds them (<see cref="Runtime.FindAll{T}"/>), walked
/// again only after a monster's marker was enabled or disabled (a monster came, woke, slept or went) rather than
/// whenever it is asked for: the demo pilot asks every tick. Moving a monster under another parent would change the
/// walk's order without telling the roster; nothing in the game moves one.
/// </summary>
public sealed class MonsterRoster
{
    private readonly Runtime runtime;
    private readonly List<Monster> live = new();
    private bool stale = true;

    private MonsterRoster(Runtime runtime) => this.runtime = runtime;

    /// <summary>The host's roster, made on first use.</summary>
    public static MonsterRoster For(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(nameof(MonsterRoster), out var roster)) return (MonsterRoster)roster;
        var made = new MonsterRoster(runtime);
        runtime.HostData[nameof(MonsterRoster)] = made;
        return made;
    }

    /// <summary>The markers on live objects, in the order of the scenes' walk. Read it before the next change.</summary>
    public IReadOnlyList<Monster> Live
    {
        get
        {
            if (stale)
            {
                live.Clear();
                live.AddRange(runtime.FindAll<Monster>());
                stale = false;
            }
            return live;
        }
    }

    internal void Changed() => stale = true;
}

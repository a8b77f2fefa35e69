using Slimeherd.Engine.Core;
using Slimeherd.Game;

namespace Slimeherd.Bench;

/// <summary>Puts the benchmark's monsters into the arena.</summary>
public static class ArenaSetup
{
    public static void AddMonsters(Runtime runtime, Flock flock, int count)
    {
        if (count > 0) throw new NotSupportedException("monsters join the benchmark with the soft-body monsters");
    }
}

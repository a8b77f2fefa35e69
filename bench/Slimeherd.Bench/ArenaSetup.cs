using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game;

namespace Slimeherd.Bench;

/// <summary>Puts the benchmark's monsters into the arena: the first one woken, the rest spawned as the run would.</summary>
public static class ArenaSetup
{
    public static void AddMonsters(Runtime runtime, Flock flock, int count)
    {
        if (count <= 0) return;
        flock.monster?.Object.SetActive(true);
        flock.warnedMonster = true;
        for (int i = 1; i < count; i++) flock.DoSpawn();
    }

    /// <summary>Spreads the monsters over the arena (after their first frame placed them at the sides) so they chase from everywhere.</summary>
    public static void Spread(Runtime runtime, float arenaScale = 1f)
    {
        int n = 0;
        foreach (var slime in runtime.FindAll<Slime>())
        {
            float x = (-15f + 30f * (n % 5) / 4f) * arenaScale;
            float y = (n / 5 == 0 ? 4f : -4f) * arenaScale;
            slime.Transform.Position = new Vector3(x, y, Slime.SpawnDepth);
            n++;
        }
    }
}

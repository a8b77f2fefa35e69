using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>The one-line account of a run that unattended runs print when they end.</summary>
public static class RunSummary
{
    /// <summary>"run: scene=Main frames=N score=S pickups=P slimes=B monsters=M", or null outside a run.</summary>
    public static string? Describe(Runtime runtime)
    {
        var flock = runtime.Find<Flock>();
        if (flock == null) return null;
        var scene = flock.Object.Scene.Name;
        return $"run: scene={scene} frames={runtime.Clock.FrameCount} score={flock.score} pickups={flock.eats} " +
               $"slimes={flock.birds.Count} monsters={ActiveMonsters(runtime)}";
    }

    /// <summary>Monsters awake in the arena.</summary>
    public static int ActiveMonsters(Runtime runtime) => runtime.FindAll<Monster>().Count;
}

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

    /// <summary>"run ended: score=S pickups=P slimes_max=B monsters=M": the figures of a run that has just ended.</summary>
    public static string Ended(Flock flock) =>
        $"run ended: score={flock.score} pickups={flock.eats} slimes_max={flock.slimesMax} monsters={ActiveMonsters(flock.Runtime)}";

    /// <summary>Monsters awake in the arena.</summary>
    public static int ActiveMonsters(Runtime runtime) => runtime.FindAll<Monster>().Count;
}

/*
 * Takes a snapshot of what is alive in a runtime, so that tests can compare moments and notice
 * growth. Of gathers the counts from the runtime's searches, scenes, routines and timers. Max
 * joins two snapshots field by field, so its result can be a peak that no single moment had.
 */
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Reliability;

/// <summary>How much is alive in a runtime at one moment: what a leak would make grow.</summary>
public readonly record struct LiveCounts(int Objects, int Behaviours, int Tweens, int Sounds, int Particles, int Routines, int Timers)
{
    /// <summary>
    /// Inactive ones are included because something switched off but never destroyed is still a
    /// leak.
    /// </summary>
    public static LiveCounts Of(Runtime runtime) => new(
        CountObjects(runtime),
        runtime.FindAll<Behaviour>(includeInactive: true).Count,
        runtime.FindAll<Tweener>(includeInactive: true).Sum(t => t.actions.Count),
        runtime.FindAll<AudioSource>(includeInactive: true).Count(s => s.IsPlaying),
        runtime.FindAll<ParticleSystem>(includeInactive: true).Sum(p => p.ParticleCount),
        runtime.Routines.Count,
        runtime.Timers.PendingCount);

    /// <summary>The larger of each count.</summary>
    public LiveCounts Max(LiveCounts other) => new(
        Math.Max(Objects, other.Objects), Math.Max(Behaviours, other.Behaviours), Math.Max(Tweens, other.Tweens),
        Math.Max(Sounds, other.Sounds), Math.Max(Particles, other.Particles), Math.Max(Routines, other.Routines),
        Math.Max(Timers, other.Timers));

    /// <summary>
    /// The kept scene is appended to the loaded ones so that objects living there are counted too.
    /// </summary>
    private static int CountObjects(Runtime runtime)
    {
        int count = 0;
        foreach (var scene in runtime.Scenes.Loaded.Append(runtime.Scenes.KeptScene))
            foreach (var root in scene.Roots) count += CountTree(root.Transform);
        return count;
    }

    /// <summary>
    /// Starts at 1 for the object itself, so a root with two childless children gives 3.
    /// </summary>
    private static int CountTree(Transform transform)
    {
        int count = 1;
        for (int i = 0; i < transform.ChildCount; i++) count += CountTree(transform.GetChild(i));
        return count;
    }
}

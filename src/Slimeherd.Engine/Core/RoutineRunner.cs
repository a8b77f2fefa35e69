/*
 * Keeps the started routines in one list and advances each when its wait is over. Start runs a
 * body at once up to its first wait; after that ResumeDue, called once per tick, carries it on.
 * Stopping only marks a routine finished, and ResumeDue drops the marked ones at its end, so a
 * routine may stop others or itself during the pass.
 */
using System.Collections;

namespace Slimeherd.Engine.Core;

/// <summary>Resumes the routines of every behaviour once per frame, after the updates and the timed calls.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly GameClock clock;
    private readonly GameLog log;

    internal RoutineRunner(GameClock clock, GameLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        owner.StartedRoutines = true;
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            routine.Finish();
            return routine;
        }
        routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine? routine) => routine?.Finish();

    internal void StopAll(Behaviour owner)
    {
        if (!owner.StartedRoutines) return;
        foreach (var r in routines)
            if (r.Owner == owner) r.Finish();
    }

    /// <summary>Keeps every timed wait ending as far ahead as it did when the clock went back.</summary>
    internal void Rebase(double scaledSeconds, double realSeconds)
    {
        foreach (var r in routines)
            if (r.Wait is IClockWait wait) wait.Rebase(scaledSeconds, realSeconds);
    }

    internal void ResumeDue()
    {
        // Routines started during the pass land beyond this count; Start has already run their
        // first step, so they wait for a later tick.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsFinished) continue;
            if (r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy)
            {
                r.Finish();
                continue;
            }
            if (r.CanResume(clock)) Step(r);
        }
        routines.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>
    /// An exception ends this routine alone: it is logged and the caller's pass goes on to the next
    /// one.
    /// </summary>
    private void Step(Routine routine)
    {
        try
        {
            routine.Advance(clock);
        }
        catch (Exception e)
        {
            routine.Finish();
            log.Error($"routine of {routine.Owner} failed: {e}");
        }
    }
}

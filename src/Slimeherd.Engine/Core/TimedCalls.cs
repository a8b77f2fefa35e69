using System.Collections.Concurrent;
using System.Reflection;

namespace Slimeherd.Engine.Core;

/// <summary>Calls of a behaviour's methods by name after a delay of scaled game time.</summary>
public sealed class TimedCalls
{
    private sealed class Call
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public double DueAt;
        public float RepeatRate;
        public long Sequence;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Call> pending = new();
    private readonly List<Call> due = new();
    // Finished and cancelled calls are used again for later ones. While the due calls run, the ones that end
    // wait until the run is over: the due list may still hold them, and must not meet them again as new calls.
    private readonly Stack<Call> spare = new();
    private readonly List<Call> endedWhileRunning = new();
    private bool running;
    private readonly GameClock clock;
    private readonly GameLog log;
    private long sequence;

    internal TimedCalls(GameClock clock, GameLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int PendingCount => pending.Count;

    internal void Schedule(Behaviour owner, string method, float delay, float repeatRate)
    {
        if (Resolve(owner.GetType(), method) == null)
        {
            log.Once($"invoke:{owner.GetType().Name}.{method}", LogLevel.Error,
                $"{owner.GetType().Name} has no method '{method}' to call by name");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        owner.PendingTimedCalls++;
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Owner = owner;
        call.Method = method;
        call.DueAt = clock.ScaledTime + delay;
        call.RepeatRate = float.IsFinite(repeatRate) ? MathF.Max(0f, repeatRate) : 0f;
        call.Sequence = ++sequence;
        pending.Add(call);
    }

    private void Ended(Call call)
    {
        if (running)
        {
            endedWhileRunning.Add(call);
            return;
        }
        call.Owner = null!;
        spare.Push(call);
    }

    internal void Cancel(Behaviour owner, string method) => Remove(owner, method);

    internal void CancelAll(Behaviour owner) => Remove(owner, null);

    /// <summary>Removes the owner's pending calls of <paramref name="method"/> (any method when null), keeping the others in order.</summary>
    private void Remove(Behaviour owner, string? method)
    {
        if (owner.PendingTimedCalls == 0) return;
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Owner == owner && (method == null || c.Method == method))
            {
                owner.PendingTimedCalls--;
                Ended(c);
            }
            else
            {
                pending[kept++] = c;
            }
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        foreach (var c in pending)
            if (c.Owner == owner && c.Method == method) return true;
        return false;
    }

    /// <summary>Runs every call that has come due; calls scheduled while running wait for a later frame.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0) return;
        double now = clock.ScaledTime + 1e-7;
        long last = sequence;
        due.Clear();
        foreach (var c in pending)
            if (c.DueAt <= now && c.Sequence <= last) due.Add(c);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        running = true;
        try
        {
            RunInOrder();
        }
        finally
        {
            running = false;
            due.Clear();
            foreach (var call in endedWhileRunning) Ended(call);
            endedWhileRunning.Clear();
        }
    }

    private void RunInOrder()
    {
        foreach (var call in due)
        {
            int index = pending.IndexOf(call);
            if (index < 0) continue; // cancelled by an earlier call of this frame
            if (call.RepeatRate > 0f)
            {
                call.DueAt += call.RepeatRate;
                call.Sequence = ++sequence;
            }
            else
            {
                pending.RemoveAt(index);
                call.Owner.PendingTimedCalls--;
                Ended(call);
            }
            if (call.Owner.IsDestroyed) continue;
            Run(call);
        }
    }

    internal void Forget(Behaviour owner) => CancelAll(owner);

    /// <summary>Keeps every waiting call due as far ahead as it was when the clock went back by <paramref name="seconds"/>.</summary>
    internal void Rebase(double seconds)
    {
        foreach (var call in pending) call.DueAt -= seconds;
    }

    private void Run(Call call)
    {
        var method = Resolve(call.Owner.GetType(), call.Method);
        try
        {
            method!.Invoke(call.Owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            log.Error($"{call.Owner.GetType().Name}.{call.Method} failed: {e.InnerException}");
        }
    }

    private static MethodInfo? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
        key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes));
}

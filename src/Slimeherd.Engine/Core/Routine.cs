using System.Collections;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A running routine of a behaviour. It yields null (next frame), an <see cref="IRoutineWait"/>
/// or another enumerator (run to its end first). A wait never ends in the frame in which it began.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    internal IRoutineWait? Wait { get; private set; }

    internal long WaitStartedFrame { get; private set; }

    internal void Finish()
    {
        IsFinished = true;
        stack.Clear();
        Wait = null;
    }

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Advance(GameClock clock)
    {
        Wait = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IRoutineWait wait:
                    Wait = wait;
                    wait.Begin(clock);
                    break;
            }
            WaitStartedFrame = clock.FrameCount;
            return;
        }
        Finish();
    }

    internal bool CanResume(GameClock clock) =>
        clock.FrameCount > WaitStartedFrame && (Wait == null || Wait.IsDone(clock));
}

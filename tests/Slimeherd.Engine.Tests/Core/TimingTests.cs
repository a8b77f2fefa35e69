/*
 * Covers delayed calls by name and coroutine waits, both of which advance with the host's fixed
 * ticks. Tests schedule work on a behaviour, run a counted number of frames and check on which
 * frame it happened. Juggler covers calls that change the schedule while it is being worked
 * through, and the Waits iterator logs before and after a single wait.
 */
using System.Collections;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;

namespace Slimeherd.Engine.Tests.Core;

public class TimingTests
{
    private const float Tick = GameClock.TickSeconds;

    [Fact]
    public void Timed_calls_run_after_their_delay_of_scaled_time_and_can_be_cancelled_by_name()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        probe.Invoke(nameof(Probe.Fire), 0.45f); // 27 ticks
        Assert.True(probe.IsInvoking(nameof(Probe.Fire)));
        // One tick short: 26 ticks are about 0.433 s, and the next step reaches 0.45 s.
        host.Run(26);
        Assert.Equal(0, probe.fired);
        host.Step();
        Assert.Equal(1, probe.fired);
        Assert.False(probe.IsInvoking(nameof(Probe.Fire)));

        probe.Invoke(nameof(Probe.Fire), 0.2f);
        probe.CancelInvoke(nameof(Probe.Fire));
        // 0.2 s is 12 ticks, so 15 frames go past the time at which the cancelled call would have
        // run.
        host.Run(15);
        Assert.Equal(1, probe.fired);
    }

    /// <summary>Its first call cancels the second one due in the same frame and asks for a new call.</summary>
    private sealed class Juggler : Behaviour
    {
        public readonly List<string> ran = new();

        public void First()
        {
            ran.Add("First");
            // Second is already due when this runs, so the runtime has to honour a cancellation
            // made partway through the frame's calls.
            CancelInvoke(nameof(Second));
            // Even a zero delay waits for the next frame; otherwise a call that schedules itself
            // again without delay could keep one frame from ending.
            Invoke(nameof(Third), 0f);
        }

        public void Second() => ran.Add("Second");

        public void Third() => ran.Add("Third");
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_stays_cancelled_and_new_calls_wait_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var juggler = host.Runtime.CreateObject("a").AddComponent<Juggler>();
        // Both come due in the third tick, the first one first.
        juggler.Invoke(nameof(Juggler.First), 2.4f * Tick);
        juggler.Invoke(nameof(Juggler.Second), 2.7f * Tick);
        // Two ticks fall short of both delays, 2.4 and 2.7 ticks; the third passes both at once.
        host.Run(2);
        Assert.Empty(juggler.ran);
        host.Step();
        Assert.Equal(new[] { "First" }, juggler.ran);
        host.Step();
        Assert.Equal(new[] { "First", "Third" }, juggler.ran);
        // Extra frames show that Second was dropped, not merely postponed, and that Third runs
        // once.
        host.Run(3);
        Assert.Equal(new[] { "First", "Third" }, juggler.ran);
    }

    [Fact]
    public void Time_scale_zero_stops_timed_calls_and_waits()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        probe.Invoke(nameof(Probe.Fire), 3 * Tick);
        host.Runtime.Clock.TimeScale = 0f;
        // Frames still pass but add no scaled time, so all three ticks of the delay remain when
        // the scale returns to 1.
        host.Run(10);
        Assert.Equal(0, probe.fired);
        host.Runtime.Clock.TimeScale = 1f;
        host.Run(2);
        Assert.Equal(0, probe.fired);
        host.Step();
        Assert.Equal(1, probe.fired);
    }

    [Fact]
    public void A_call_to_a_missing_method_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        // The name is a plain string looked up at run time, so a wrong one can only be noticed
        // once the call is made.
        probe.Invoke("NoSuchMethod", 0f);
        host.Step();
        Assert.True(host.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_wait_never_ends_in_the_frame_it_began_and_resumes_after_the_updates()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        probe.shared = log;
        // Gets Start out of the way; clearing the log then leaves only the calls of the frame
        // under test.
        host.Step();
        log.Clear();
        probe.StartRoutine(Waits(log, new WaitSeconds(0f), "zero"));
        // StartRoutine runs the body up to its first yield straight away, before any step.
        Assert.Equal(new[] { "zero:start" }, log);
        host.Step();
        // The routine resumes between Update and LateUpdate, so LateUpdate can already see what it
        // did.
        Assert.Equal(new[] { "zero:start", "a.Update", "zero:end", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Waits_for_seconds_next_frame_and_conditions()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        bool flag = false;
        probe.StartRoutine(Waits(log, new WaitSeconds(3 * Tick), "sec"));
        // Yielding null waits for one frame.
        probe.StartRoutine(Waits(log, null, "next"));
        // The lambda captures the local variable itself, so setting flag later in the test ends
        // the wait.
        probe.StartRoutine(Waits(log, new WaitUntil(() => flag), "until"));
        host.Step();
        Assert.Contains("next:end", log);
        host.Step();
        Assert.DoesNotContain("sec:end", log);
        // The third step completes the three ticks of the timed wait, while the condition is still
        // false.
        host.Step();
        Assert.Contains("sec:end", log);
        Assert.DoesNotContain("until:end", log);
        flag = true;
        host.Step();
        Assert.Contains("until:end", log);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        var routine = probe.StartRoutine(Waits(log, new WaitSeconds(0.1f), "r"));
        probe.Object.Destroy();
        // 0.1 s is 6 ticks, so 20 frames would be ample for the routine to end had the destruction
        // not stopped it.
        host.Run(20);
        Assert.DoesNotContain("r:end", log);
        Assert.True(routine.IsFinished);
    }

    /// <summary>
    /// As an iterator, it logs nothing when called, only when it is first advanced.
    /// </summary>
    private static IEnumerator Waits(List<string> log, object? wait, string name)
    {
        log.Add($"{name}:start");
        yield return wait;
        log.Add($"{name}:end");
    }
}

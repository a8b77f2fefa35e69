/*
 * Pins when the runtime calls a behaviour's methods: on creation, activation, update, destruction
 * and after an exception. Each test makes a headless host, attaches probes or the small behaviours
 * nested here, advances frame by frame with Step and then compares the recorded calls.
 */
using Slimeherd.Engine.Hosting;

namespace Slimeherd.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_new_active_object_wakes_at_once_and_starts_before_its_first_update()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, probe.calls);
        host.Step();
        // Skips the five calls already checked, so the second frame must bring no further Start.
        Assert.Equal(new[] { "Update", "LateUpdate" }, probe.calls.Skip(5));
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_first_activated()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("a");
        // Switched off before the probe is added; otherwise AddComponent would wake the probe at
        // once.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Run(3);
        Assert.Empty(probe.calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.calls);
        host.Step();
        Assert.Contains("Start", probe.calls);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_sleeps_until_the_parent_wakes()
    {
        using var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Runtime.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        host.Step();
        // The child was never switched off itself; its state here comes from the parent alone.
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(probe.calls);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("Awake", probe.calls[0]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_children()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = host.Runtime.CreateObject("parent");
        var child = host.Runtime.CreateObject("child", parent.Transform);
        var killer = host.Runtime.CreateObject("killer").AddComponent<Killer>();
        var childProbe = child.AddComponent<Probe>();
        // Attached after AddComponent, so the child's Awake and OnEnable are not in this log.
        childProbe.shared = log;
        killer.victim = parent;
        // The killer asks for the destruction from its Update within this step, so the request
        // falls in the middle of a frame.
        host.Step();
        // The child still got its late update in the frame of the request, then was destroyed.
        Assert.Contains("child.LateUpdate", log);
        Assert.Equal("child.OnDestroy", log[^1]);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Destroyed objects must also leave the scene's list of roots, not just carry the flag.
        Assert.DoesNotContain(host.Runtime.Scenes.ActiveScene!.Roots, r => r.Name == "parent");
    }

    private sealed class Killer : Slimeherd.Engine.Core.Behaviour
    {
        public Slimeherd.Engine.Core.SceneObject? victim;

        public override void Update()
        {
            victim?.Destroy();
            // Cleared so that the request is made only once, however many frames run.
            victim = null;
        }
    }

    [Fact]
    public void Objects_made_during_updates_start_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var maker = host.Runtime.CreateObject("maker").AddComponent<Maker>();
        host.Step();
        var made = maker.made!;
        // The probe was added inside an Update: it wakes immediately, but even the LateUpdate of
        // that same frame passes it by.
        Assert.Equal(new[] { "Awake", "OnEnable" }, made.calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, made.calls);
    }

    private sealed class Maker : Slimeherd.Engine.Core.Behaviour
    {
        public Probe? made;

        public override void Update()
        {
            // The null check limits this to the first Update, so the second step does not create
            // another probe.
            made ??= Runtime.CreateObject("made").AddComponent<Probe>();
        }
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateObject("bad").AddComponent<Thrower>();
        var probe = host.Runtime.CreateObject("good").AddComponent<Probe>();
        // The exception must not leave Step, nor keep the behaviour on the other object from its
        // Update; it only shows in the error count.
        host.Step();
        Assert.Contains("Update", probe.calls);
        Assert.True(host.Log.ErrorCount > 0);
    }

    private sealed class Thrower : Slimeherd.Engine.Core.Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}

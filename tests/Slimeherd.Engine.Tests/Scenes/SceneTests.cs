/*
 * Tests scene loading and the service registry through a headless host. Loads are requested on the
 * scene manager and take effect in a later step, so the tests look at the returned load before and
 * after stepping. Most of them start from two registered scenes that create one named object each,
 * and compare the sorted root names to see which scenes are present. The last test uses a small
 * behaviour that registers itself on waking to see what happens to a duplicate.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Scenes;

namespace Slimeherd.Engine.Tests.Scenes;

public class SceneTests
{
    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("One", rt => rt.CreateObject("one-object"));
        host.Runtime.Scenes.Register("Two", rt => rt.CreateObject("two-object"));
        return host;
    }

    /// <summary>
    /// Sorted, so the load order does not matter to the comparisons. Kept objects do not show up
    /// here, because the kept scene is not among the loaded ones.
    /// </summary>
    private static string[] Names(HeadlessHost host) =>
        host.Runtime.Scenes.Loaded.SelectMany(s => s.Roots).Select(r => r.Name).Order().ToArray();

    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_kept_objects()
    {
        using var host = HostWithScenes();
        host.LoadScene("One");
        var kept = host.Runtime.CreateObject("kept");
        host.Runtime.Scenes.KeepAlive(kept);
        var load = host.Runtime.Scenes.Load("Two");
        // The request alone changes nothing; the swap happens in the step below.
        Assert.False(load.IsDone);
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(new[] { "two-object" }, Names(host));
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Two", host.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void An_additive_load_keeps_what_is_there()
    {
        using var host = HostWithScenes();
        host.LoadScene("One");
        host.Runtime.Scenes.Load("Two", SceneLoadMode.Additive);
        host.Step();
        Assert.Equal(new[] { "one-object", "two-object" }, Names(host));
        // An additive load leaves the active scene as it was.
        Assert.Equal("One", host.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_background_load_is_done_one_frame_later()
    {
        using var host = HostWithScenes();
        host.LoadScene("One");
        var load = host.Runtime.Scenes.LoadInBackground("Two");
        // The first step leaves the old scene in place and the second swaps it, one step more than
        // a plain load needs.
        host.Step();
        Assert.False(load.IsDone);
        Assert.Equal(new[] { "one-object" }, Names(host));
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(new[] { "two-object" }, Names(host));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_is_unloaded()
    {
        using var host = HostWithScenes();
        host.LoadScene("One");
        var load = host.Runtime.Scenes.Load("Nowhere");
        host.Step();
        // A failed load still counts as done, so code waiting on it does not hang; success has to
        // be asked for separately.
        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.Equal(new[] { "one-object" }, Names(host));
        Assert.True(host.Log.Contains("Nowhere"));
    }

    [Fact]
    public void A_second_service_copy_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        var first = host.Runtime.CreateObject("first").AddComponent<Service>();
        var second = host.Runtime.CreateObject("second").AddComponent<Service>();
        host.Step();
        Assert.Same(first, host.Runtime.Services.Get<Service>());
        // The second registration does not replace the first but costs the newcomer its whole
        // object.
        Assert.True(second.Object.IsDestroyed);
        first.Object.Destroy();
        host.Step();
        // The registry no longer hands out a service once its object is destroyed.
        Assert.Null(host.Runtime.Services.Get<Service>());
    }

    private sealed class Service : Behaviour
    {
        public override void Awake() => Runtime.Services.Register(this);
    }
}

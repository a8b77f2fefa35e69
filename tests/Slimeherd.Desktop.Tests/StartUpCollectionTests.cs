/*
 * Drives a start-up collection by hand through a headless host. AfterTick is called once with the
 * loading scene up and once after each of two loads of the main scene, and only the second of the
 * three calls may run the full collection and log it.
 */
using Slimeherd.Desktop;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Desktop.Tests;

public class StartUpCollectionTests
{
    [Fact]
    public void The_garbage_of_starting_up_is_collected_once_as_the_first_scene_after_the_loading_screen_comes_up()
    {
        using var host = new HeadlessHost(seed: 3);
        SlimeherdGame.Register(host.Runtime);
        var collection = new StartUpCollection();
        host.LoadScene(LoadingScene.Name);
        host.Step();
        collection.AfterTick(host.Runtime);
        Assert.False(collection.Done, "nothing is collected while the loading screen shows");

        host.LoadScene(MainScene.Name);
        host.Step();
        // Read right before the call, so the comparison below ignores generation 2 collections
        // that ran earlier.
        int before = GC.CollectionCount(2);
        collection.AfterTick(host.Runtime);
        Assert.True(collection.Done);
        Assert.True(GC.CollectionCount(2) > before, "a full collection ran");

        host.LoadScene(MainScene.Name);
        host.Step();
        collection.AfterTick(host.Runtime);
        Assert.Single(host.Runtime.Log.Recent, entry => entry.Message.StartsWith("start-up garbage collected as 'Main' came up", StringComparison.Ordinal));
    }
}

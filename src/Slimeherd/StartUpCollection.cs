using Slimeherd.Engine.Core;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Desktop;

/// <summary>
/// Collects the garbage of starting up once, as the first scene after the loading screen comes up: the pictures
/// and sounds made while loading and the first scenes built leave a collection due, which would otherwise fall in
/// the player's first minutes of play.
/// </summary>
public sealed class StartUpCollection
{
    public bool Done { get; private set; }

    /// <summary>Called after each tick; collects at the first tick whose scene is not the loading screen.</summary>
    public void AfterTick(Runtime runtime)
    {
        if (Done) return;
        var scene = runtime.Scenes.ActiveScene;
        if (scene == null || scene.Name == LoadingScene.Name) return;
        Done = true;
        long before = GC.GetTotalMemory(forceFullCollection: false);
        var pausedBefore = GC.GetTotalPauseDuration();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long after = GC.GetTotalMemory(forceFullCollection: false);
        double pauseMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"start-up garbage collected as '{scene.Name}' came up: {before / 1048576.0:F1} MB held before, {after / 1048576.0:F1} MB after, {pauseMs:F0} ms"));
    }
}

using Slimeherd.Engine.Core;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game;

/// <summary>The game's entry for hosts: registers every scene and names the first one.</summary>
public static class SlimeherdGame
{
    /// <summary>The scene a plain start opens.</summary>
    public const string FirstScene = LoadingScene.Name;

    public static void Register(Runtime runtime)
    {
        Add(runtime, MainScene.Name, MainScene.Build);
        Add(runtime, LoadingScene.Name, LoadingScene.Build);
        Add(runtime, StartScene.Name, StartScene.Build);
        Add(runtime, AdditiveScene.Name, AdditiveScene.Build);
        Add(runtime, LabScene.Name, LabScene.Build);
        Add(runtime, LeaderboardScene.Name, LeaderboardScene.Build);
        Add(runtime, CaveScene.Name, CaveScene.Build);
        Add(runtime, DailyScene.Name, DailyScene.Build);
    }

    /// <summary>Each scene starts at the stored UI scale (a replay's settings are in place by then).</summary>
    private static void Add(Runtime runtime, string name, Action<Runtime> build) => runtime.Scenes.Register(name, rt =>
    {
        UiScaleOption.Apply(rt);
        build(rt);
    });
}

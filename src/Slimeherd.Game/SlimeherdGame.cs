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
        runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        runtime.Scenes.Register(StartScene.Name, StartScene.Build);
        runtime.Scenes.Register(AdditiveScene.Name, AdditiveScene.Build);
        runtime.Scenes.Register(LabScene.Name, LabScene.Build);
        runtime.Scenes.Register(LeaderboardScene.Name, LeaderboardScene.Build);
        runtime.Scenes.Register(CaveScene.Name, CaveScene.Build);
        runtime.Scenes.Register(DailyScene.Name, DailyScene.Build);
    }
}

using Slimeherd.Engine.Core;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game;

/// <summary>The game's entry for hosts: registers every scene and names the first one.</summary>
public static class SlimeherdGame
{
    /// <summary>The scene a plain start opens.</summary>
    public const string FirstScene = "Main";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(MainScene.Name, MainScene.Build);
    }
}

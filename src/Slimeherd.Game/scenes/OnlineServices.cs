using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Scenes;

/// <summary>The leaderboard client that a scene holds, set up the same way in every scene that has one.</summary>
public static class OnlineServices
{
    /// <summary>Names this game on the leaderboard server.</summary>
    public const string GameName = "slimeherd";

    /// <summary>A leaderboard client in the scene being built (a later copy gives way to a live one as it wakes).</summary>
    public static ScoreManager CreateScoreManager(Runtime runtime)
    {
        var client = runtime.CreateObject("ScoreManager").AddComponent<ScoreManager>();
        client.gameName = GameName;
        return client;
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Scenes;

/// <summary>The services every menu and the arena rely on, made by the first scene that needs them and kept from then on.</summary>
public static class MenuServices
{
    public static void Ensure(Runtime runtime)
    {
        TweenerSetup.Ensure(runtime);
        SceneChangerBuilder.Ensure(runtime);
        AdvertisingBuilder.Ensure(runtime);
        RatingPromptBuilder.Ensure(runtime);
        PadControls.Install(runtime);
        // Runs kept from an earlier session go as soon as the game is up.
        SaveSender.For(runtime);
    }
}

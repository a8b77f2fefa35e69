using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Scenes;

/// <summary>The arena's menus, with the services they need: the result panel, the pause menu with the options panel, hold-to-quit and the message line.</summary>
public static class ArenaMenus
{
    public static void Build(Runtime runtime, Flock flock)
    {
        MenuServices.Ensure(runtime);
        var ads = runtime.CreateObject("Ads").AddComponent<ADS>();
        ResultPanelBuilder.Build(runtime, flock, ads);
        var options = OptionsPanelBuilder.Build(runtime);
        PauseMenuBuilder.Build(runtime, options, flock);
        HoldToQuitBuilder.Build(runtime);
        HudMessagesBuilder.Build(runtime);
    }
}

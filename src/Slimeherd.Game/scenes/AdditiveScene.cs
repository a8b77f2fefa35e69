using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Scenes;

/// <summary>What every menu shares, loaded on top of the start menu: the options panel, the hold-to-quit overlay, the rating and advertising hooks.</summary>
public static class AdditiveScene
{
    public const string Name = "additive";

    public static void Build(Runtime runtime)
    {
        MenuServices.Ensure(runtime);
        var root = runtime.CreateObject("Menu Overlays");
        root.AddComponent<Manager>();
        root.AddComponent<ratepopup>();
        root.AddComponent<ADS>();
        OptionsPanelBuilder.Build(runtime, root.Transform);
        HoldToQuitBuilder.Build(runtime, root.Transform);
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>The loading scene's start: the advertising service starts and the first look is always owned.</summary>
public sealed class LoadingGame : Behaviour
{
    public override void Awake()
    {
        Advertising.Instance?.Initialize();
        Settings.SetInt(FoodShop.OwnedKey(0), 1);
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>A scene's hook for showing an interstitial advertisement.</summary>
public sealed class ADS : Behaviour
{
    public void ShowInter() => Advertising.Instance?.ShowInterstitial();
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game;

/// <summary>
/// Keeps an area that stretches over its canvas clear of the banner strip along the bottom. The banner keeps
/// its size whatever the UI scale, so in this canvas' units its height changes with the scale.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    public override void Update() => Apply();

    public void Apply()
    {
        if (GetComponent<RectTransform>() is not { } area) return;
        float band = AdvertisingBuilder.BannerHeight / Runtime.UiScale;
        area.SizeDelta = new Vector2(0f, -band);
        area.AnchoredPosition = new Vector2(0f, band / 2f);
    }
}

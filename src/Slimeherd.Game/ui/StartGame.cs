using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Scenes;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>The start menu: the banner, the shared "additive" scene on top, the gem wallet, play, quit and the shop panel.</summary>
public sealed class StartGame : Behaviour
{
    public const string AdditiveScene = "additive";

    public SceneObject? ShopPanel;
    public SceneObject[] Tohide = Array.Empty<SceneObject>();
    public UIText? GemsWalletText;

    public override void Start()
    {
        Advertising.Instance?.ShowBanner();
        Scenes.Load(AdditiveScene, SceneLoadMode.Additive);
        if (GemsWalletText != null) GemsWalletText.Text = FoodShop.Gems(Settings).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The banner belongs to the start menu: it goes when the menu does.</summary>
    public override void OnDestroy() => Advertising.Instance?.HideBanner();

    public void Play() => Scenes.Load("Main");

    public void Quit() => Runtime.Quit();

    public void ShowShop()
    {
        foreach (var obj in Tohide) obj?.SetActive(false);
        ShopPanel?.SetActive(true);
    }

    public void HideShop()
    {
        foreach (var obj in Tohide) obj?.SetActive(true);
        ShopPanel?.SetActive(false);
    }
}

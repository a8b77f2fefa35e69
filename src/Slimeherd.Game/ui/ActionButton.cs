/*
 * Hovering eases the scale over 0.2 s through Tweener, while the frame changes colour at once,
 * even when no tween service is registered.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>The plainer hover of a panel's action buttons: a small grow and a yellow frame.</summary>
public sealed class ActionButton : Behaviour
{
    public UIImage? icon;
    public UIImage? border;
    public UIImage? fill;
    public UIText? action;
    public UIText? desc;

    public void HoverIn()
    {
        Tweener.Instance?.ScaleTo(Transform, new Vector3(1.05f, 1.05f, 1.05f), 0.2f, 0f, TweenEasings.QuadraticEaseOut);
        if (border != null) border.Color = GameButton.Yellow;
    }

    /// <summary>
    /// This scale request replaces a grow still under way, so leaving early shrinks the button
    /// without the two competing.
    /// </summary>
    public void HoverOut()
    {
        Tweener.Instance?.ScaleTo(Transform, Vector3.One, 0.2f, 0f, TweenEasings.QuadraticEaseOut);
        if (border != null) border.Color = Color.White;
    }

    public void Click()
    {
    }
}

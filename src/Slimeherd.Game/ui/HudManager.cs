using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Short on-screen messages: one line shown fully for a while and then faded out over a second, in
/// real time (a paused or slowed game does not slow the fade); and coloured status texts dropped onto
/// a world-space canvas. Lives as long as its scene.
/// </summary>
public sealed class HudManager : Behaviour
{
    public UIText? infoDisplay;
    public Transform? worldCanvas;
    public Template<UIText>? flyingText;

    private float messageAlpha;

    public static HudManager? Instance => Runtime.Current?.Services.Get<HudManager>();

    public override void Awake() => Runtime.Services.Register(this);

    public override void OnDestroy() => Runtime.Services.Unregister(this);

    public override void Update()
    {
        messageAlpha = GameMath.MoveTowards(messageAlpha, 0f, Time.UnscaledDeltaTime);
        if (messageAlpha <= 1f && infoDisplay != null) infoDisplay.Color = new Color(1f, 1f, 1f, messageAlpha);
    }

    public void DisplayMessage(string msg, float delay = 1f)
    {
        if (infoDisplay == null)
        {
            Log.Warn("Message display area not set!");
            return;
        }
        infoDisplay.Text = msg;
        infoDisplay.Color = new Color(1f, 1f, 1f, 1f);
        messageAlpha = delay + 1f;
    }

    public void ShowStatus(float x, float y, string str, Color c)
    {
        if (flyingText == null || worldCanvas == null) return;
        var at = new Vector3(x, y + 1f, 0f);
        var copy = flyingText.Instantiate(Runtime, at, Quaternion.Identity);
        copy.Color = c;
        copy.Text = str;
        copy.Transform.SetParent(worldCanvas, false);
        copy.Transform.LocalPosition = at;
        // A UI element is placed by its rect: the same point, relative to the canvas.
        if (copy.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = at.XY();
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Pops an object into view by scaling it up from nothing with a bounce, and hides it by scaling it to
/// nothing. It starts hidden; the sounds play only when the state changes.
/// </summary>
public sealed class Appearer : Behaviour
{
    private static readonly (int Slot, float Volume)[] PopSounds = { (23, 1.223f), (26, 1.296f), (24, 1.158f) };

    public float appearAfter = -1f;
    public float hideDelay;
    public bool notShownOnWeb;

    private Vector3 size;
    private bool shown;

    public bool IsShown => shown;

    public override void Start()
    {
        size = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        if (appearAfter >= 0f) Invoke(nameof(Show), appearAfter);
    }

    public void Show()
    {
        if (notShownOnWeb && Runtime.Options.WebBuild) return;
        Tweener.Instance?.ScaleTo(Transform, size, 0.3f, 0f, TweenEasings.BounceEaseOut);
        if (!shown) PlayPopSounds();
        shown = true;
    }

    public void Hide()
    {
        Tweener.Instance?.ScaleTo(Transform, Vector3.Zero, 0.2f, 0f, TweenEasings.QuadraticEaseOut);
        if (shown) PlayPopSounds();
        shown = false;
    }

    public void HideWithDelay() => Invoke(nameof(Hide), hideDelay);

    private void PlayPopSounds()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        foreach (var (slot, volume) in PopSounds) audio.PlayEffectAt(slot, Transform.Position, volume);
    }
}

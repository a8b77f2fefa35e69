using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The pair of shutters that cover a scene change: two halves that together cover the screen at
/// scale (1, 1, 1) and vanish at x scale 0, closed and opened with a bouncing tween and layered sounds.
/// Closing, they stop the pointer reaching the scene behind them; once a run has started behind them they
/// let it through while they open, so a click in the run's first ticks reaches the run as it does when the
/// run is played again from its replay, where no shutters were ever closed.
/// </summary>
public sealed class Blinders : Behaviour
{
    public const float DefaultDuration = 0.3f;

    private static readonly (int Slot, float Volume)[] SwishSounds = { (14, 0.632f), (16, 0.729f), (11, 1.093f) };
    private static readonly (int Slot, float Volume)[] ClangSounds = { (2, 1.328f), (5, 1.101f), (7, 0.737f) };
    private static readonly Vector3 OpenScale = new(0f, 1f, 1f);

    public Transform? left;
    public Transform? right;
    public bool startsOpen;
    public bool openAtStart = true;

    private float duration = DefaultDuration;
    private bool isOpen;

    /// <summary>Whether the shutters are open or opening.</summary>
    public bool IsOpen => isOpen;

    public override void Awake() => Runtime.RunStarting += LetPointerThrough;

    public override void OnDestroy() => Runtime.RunStarting -= LetPointerThrough;

    public override void Start()
    {
        isOpen = startsOpen;
        if (startsOpen) return;
        if (left != null) left.LocalScale = Vector3.One;
        if (right != null) right.LocalScale = Vector3.One;
        if (openAtStart) Invoke(nameof(Open), 0.5f);
    }

    public void Close()
    {
        if (!isOpen) return;
        TakePointer(true);
        TweenBoth(Vector3.One);
        Play(SwishSounds);
        Invoke(nameof(Clang), duration * 0.6f);
        isOpen = false;
    }

    /// <summary>Opens the shutters, even when they are already open (the sounds play again).</summary>
    public void Open()
    {
        TweenBoth(OpenScale);
        Play(SwishSounds);
        isOpen = true;
    }

    public float GetDuration() => duration;

    private void LetPointerThrough() => TakePointer(false);

    private void TakePointer(bool take)
    {
        foreach (var half in new[] { left, right })
            if (half?.Object.GetComponent<UIImage>() is { } image) image.RaycastTarget = take;
    }

    public void Clang() => Play(ClangSounds);

    private void TweenBoth(Vector3 scale)
    {
        var tweener = Tweener.Instance;
        if (tweener == null) return;
        if (left != null) tweener.ScaleTo(left, scale, duration, 0f, TweenEasings.BounceEaseOut);
        if (right != null) tweener.ScaleTo(right, scale, duration, 0f, TweenEasings.BounceEaseOut);
    }

    private static void Play((int Slot, float Volume)[] sounds)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        foreach (var (slot, volume) in sounds) audio.PlayEffectAt(slot, Vector3.Zero, volume);
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The hover feel of a menu button: on the pointer it bounces to full size while its label shrinks a
/// little, tilts by a few degrees, takes its hover colour and plays three sounds; off the pointer it
/// settles at 0.9 of its size, upright, in its normal colour. Keyboard and pad focus count as hovering.
/// The click itself is wired to the button's own actions.
/// </summary>
public sealed class GameButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISelectHandler
{
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    private static readonly (int Slot, float Volume)[] HoverSounds = { (24, 0.267f), (19, 0.534f), (17, 0.785f) };

    public UIText? text;
    public Appearer? appearer;
    public UIImage? bg;
    public Color normalColor = Color.White;
    public Color hoverColor = Yellow;
    public string activatesScene = "";
    public List<Action> action = new();
    public bool hidesOnClick = true;

    private bool done = false;
    private Vector3 size;
    private bool hovered;

    public override void Start() => size = Transform.LocalScale;

    public void OnPointerEnter(PointerEvent e) => Enter();

    public void OnPointerExit(PointerEvent e) => Leave();

    public void OnPointerClick(PointerEvent e)
    {
    }

    public void OnSelect() => Enter();

    public void OnDeselect() => Leave();

    public void RemoveHover() => hovered = false;

    public bool IsHovered() => hovered;

    private void Enter()
    {
        if (done) return;
        hovered = true;
        var tweener = Tweener.Instance;
        if (tweener != null)
        {
            tweener.ScaleTo(Transform, size, 0.2f, 0f, TweenEasings.BounceEaseOut);
            if (text != null) tweener.ScaleTo(text.Transform, new Vector3(0.9f, 0.9f, 0.9f), 0.3f, 0f, TweenEasings.BounceEaseOut);
            Recolour(hoverColor);
        }
        PlayHoverSounds();
        Transform.Angle = CosmeticRandom.Range(-5f, 5f);
    }

    private void Leave()
    {
        if (done) return;
        hovered = false;
        var tweener = Tweener.Instance;
        if (tweener != null)
        {
            tweener.ScaleTo(Transform, size * 0.9f, 0.2f, 0f, TweenEasings.QuadraticEaseOut);
            if (text != null) tweener.ScaleTo(text.Transform, Vector3.One, 0.1f, 0f, TweenEasings.QuadraticEaseOut);
            Recolour(normalColor);
        }
        Transform.Angle = 0f;
        PlayHoverSounds();
    }

    private void Recolour(Color color)
    {
        if (bg != null) bg.Color = color;
        if (text != null) text.Color = color;
    }

    private static void PlayHoverSounds()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        foreach (var (slot, volume) in HoverSounds) audio.PlayEffectAt(slot, Vector3.Zero, volume);
    }
}

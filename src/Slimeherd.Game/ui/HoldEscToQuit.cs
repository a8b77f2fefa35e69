using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The hold-to-quit overlay: it pops up when Escape goes down, its bar fills over 1.5 s of holding,
/// and past that the game leaves for "Start" through the scene changer. It hides itself 2 s after the
/// key was last held. A hold whose press belonged to an open panel (see <see cref="MenuKeys"/>) is ignored,
/// and so is a key already held when the panel came: a hold counts from a press it saw. One hold asks
/// for one scene change, however long the key stays down.
/// </summary>
public sealed class HoldEscToQuit : Behaviour
{
    public const float HoldSeconds = 1.5f;

    public Vector3 hiddenSize = Vector3.Zero;
    public float speed = 0.3f;
    public Transform? bar;

    private Vector3 targetSize;
    private float escHeldFor;
    private bool holdIsOurs;
    private bool left;

    public float HeldFor => escHeldFor;

    public override void Start()
    {
        targetSize = Transform.LocalScale;
        Transform.LocalScale = hiddenSize;
    }

    public override void Update()
    {
        var controls = Controls.Of(Runtime);
        if (controls.KeyPressed(ControlAction.Back))
        {
            holdIsOurs = MenuKeys.EscapeIsUnclaimed(Runtime);
            left = false;
            if (holdIsOurs)
            {
                Tweener.Instance?.ScaleTo(Transform, targetSize, speed, 0f, TweenEasings.BounceEaseOut);
                DoSound();
            }
        }
        if (controls.KeyReleased(ControlAction.Back))
        {
            escHeldFor = 0f;
            holdIsOurs = false;
        }
        if (controls.KeyHeld(ControlAction.Back) && holdIsOurs)
        {
            escHeldFor += Time.DeltaTime;
            CancelInvoke(nameof(HideText));
            Invoke(nameof(HideText), 2f);
        }
        if (escHeldFor > HoldSeconds && !left)
        {
            left = true;
            SceneChanger.Instance?.ChangeScene("Start");
        }
        if (bar != null) bar.LocalScale = new Vector3(escHeldFor / HoldSeconds, 1f, 1f);
    }

    public void HideText()
    {
        Tweener.Instance?.ScaleTo(Transform, hiddenSize, speed, 0f, TweenEasings.QuarticEaseIn);
        DoSound();
    }

    public void DoSound()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.PlayEffectAt(25, Transform.Position, 0.5f);
        audio.PlayEffectAt(1, Transform.Position, 0.75f);
    }
}

/*
 * Drives a single property change on a transform, physics body, sprite or UI image. The creator
 * fills the public fields and runs the SetStart or SetBodyStart coroutine that fits the type;
 * until it has waited out the delay, Process leaves the property alone. From then on each Process
 * call adds to the progress, eases it and writes a blend of start and target. The hasBeenInit flag
 * is the link between the two paths.
 */
using System.Collections;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// One running tween: one property of one target moving from a start value to a target value. The
/// start value is captured from the live target only once the delay has passed.
/// </summary>
public class TweenAction
{
    /// <summary>The property a tween animates.</summary>
    public enum Type
    {
        Position = 0,
        LocalPosition = 1,
        Rotation = 2,
        Scale = 3,
        Color = 4,
        BodyPosition = 5,
        BodyRotation = 6,
    }

    public Transform? theObject;
    public RigidBody? body;
    public SpriteRenderer? sprite;
    public UIImage? uiImage;
    /// <summary>
    /// Shared by position, local position, scale and body position tweens, so it holds whichever of
    /// these the chosen coroutine read.
    /// </summary>
    public Vector3 startPos;
    public Vector3 targetPos;
    public Quaternion startRot;
    public Quaternion targetRot;
    public Color startColor;
    public Color targetColor;
    /// <summary>
    /// Linear progress before easing; it starts at 0 and can pass 1 on the last step.
    /// </summary>
    public float tweenPos;
    public float tweenDuration;
    public float tweenDelay;
    /// <summary>
    /// Index into the Tweener's customEasings. A negative value selects easeFunction; 0, the
    /// field's default, already asks for a curve.
    /// </summary>
    public int customEasing;
    public Type type;
    public Func<float, float>? easeFunction;

    private bool hasBeenInit;

    /// <summary>Advances the tween by one frame and writes the property; true when it is finished.</summary>
    public bool Process()
    {
        // Checked before the delay flag, so a tween whose target is gone ends even while waiting.
        // A sprite or image alone does not keep it alive.
        if (!theObject.Exists() && !body.Exists()) return true;
        if (!hasBeenInit) return false;
        // Progress is a share of the duration: a 0.02 s frame in a 0.5 s tween adds 0.04.
        tweenPos += CurrentDeltaTime() / tweenDuration;
        float eased = DoEase();
        Write(eased);
        return tweenPos >= 1f;
    }

    /// <summary>The eased progress for the current <see cref="tweenPos"/>.</summary>
    public float DoEase()
    {
        // An index past the array, a null entry or no Tweener falls through to easeFunction, and
        // without one to linear.
        if (customEasing >= 0 && CustomCurve() is { } curve) return curve.Evaluate(tweenPos);
        return (easeFunction ?? TweenEasings.LinearInterpolation)(tweenPos);
    }

    public Vector3 Lerp(Vector3 start, Vector3 end, float time)
    {
        float t = InterpolationTime(time);
        // With start 2, end 6 and time 1.5, a function easing stops at 6, while a custom index
        // gives 8.
        return start + (end - start) * t;
    }

    public Quaternion Lerp(Quaternion start, Quaternion end, float time) =>
        GameMath.Nlerp(start, end, InterpolationTime(time), clamp: false);

    public Color Lerp(Color start, Color end, float time) => Color.LerpUnclamped(start, end, InterpolationTime(time));

    public IEnumerator SetStartPos()
    {
        yield return WaitForDelay();
        // No yield lies between setting the flag and reading the start, so Process cannot run
        // between them.
        hasBeenInit = true;
        if (theObject.Exists()) startPos = theObject!.Position;
    }

    public IEnumerator SetStartLocalPos()
    {
        yield return WaitForDelay();
        hasBeenInit = true;
        if (theObject.Exists()) startPos = theObject!.LocalPosition;
    }

    public IEnumerator SetStartRot()
    {
        yield return WaitForDelay();
        hasBeenInit = true;
        if (theObject.Exists()) startRot = theObject!.Rotation;
    }

    public IEnumerator SetStartScale()
    {
        yield return WaitForDelay();
        hasBeenInit = true;
        if (theObject.Exists()) startPos = theObject!.LocalScale;
    }

    public IEnumerator SetStartColor()
    {
        yield return WaitForDelay();
        hasBeenInit = true;
        if (sprite.Exists()) startColor = sprite!.Color;
        // Read second, so the image's colour wins when both exist.
        if (uiImage.Exists()) startColor = uiImage!.Color;
    }

    public IEnumerator SetBodyStartPos()
    {
        yield return WaitForDelay();
        hasBeenInit = true;
        // The body's position is two-dimensional; the zero only fills Z, which Write drops again.
        if (body.Exists()) startPos = new Vector3(body!.Position, 0f);
    }

    public IEnumerator SetBodyStartRot()
    {
        yield return WaitForDelay();
        hasBeenInit = true;
        if (body.Exists()) startRot = body!.Transform.Rotation;
    }

    private WaitSeconds WaitForDelay() => new(tweenDelay);

    private void Write(float eased)
    {
        switch (type)
        {
            case Type.Position:
                if (theObject.Exists()) theObject!.Position = Lerp(startPos, targetPos, eased);
                break;
            case Type.BodyPosition:
                if (body.Exists()) body!.MovePosition(Lerp(startPos, targetPos, eased).XY());
                break;
            case Type.BodyRotation:
                // The blend is done on quaternions, then reduced to the Z angle that the body is
                // given.
                if (body.Exists()) body!.MoveRotation(GameMath.AngleZ(Lerp(startRot, targetRot, eased)));
                break;
            case Type.LocalPosition:
                if (theObject.Exists()) theObject!.LocalPosition = Lerp(startPos, targetPos, eased);
                break;
            case Type.Rotation:
                if (theObject.Exists()) theObject!.Rotation = Lerp(startRot, targetRot, eased);
                break;
            case Type.Scale:
                if (theObject.Exists()) theObject!.LocalScale = Lerp(startPos, targetPos, eased);
                break;
            case Type.Color:
                var color = Lerp(startColor, targetColor, eased);
                if (sprite.Exists()) sprite!.Color = color;
                if (uiImage.Exists()) uiImage!.Color = color;
                break;
        }
    }

    /// <summary>
    /// Function easings interpolate clamped to the start and the target; designer curves may extrapolate.
    /// A non-number from a function easing counts as the end.
    /// </summary>
    private float InterpolationTime(float time)
    {
        if (customEasing >= 0) return time;
        return float.IsNaN(time) ? 1f : GameMath.Clamp01(time);
    }

    private Curve? CustomCurve()
    {
        var curves = Tweener.Instance?.customEasings;
        return curves != null && customEasing < curves.Length ? curves[customEasing] : null;
    }

    /// <summary>
    /// Without a current runtime the step is 0, so progress stands still.
    /// </summary>
    private float CurrentDeltaTime() => Runtime.Current?.Clock.DeltaTime ?? 0f;
}

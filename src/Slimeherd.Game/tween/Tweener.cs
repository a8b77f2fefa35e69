/*
 * Turns each request into a TweenAction in one shared list and advances that list once a frame
 * until the actions report that they are finished. A public request checks its target, lets
 * AddTween drop older actions and store the new one, fills in the start values for its kind, and
 * only then starts the action's own start-value routine. The relative requests work out an
 * absolute target and pass it on to the matching absolute one. Rigid bodies are tracked apart from
 * transforms, so a body tween and a transform tween on the same object don't replace each other.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The game's tween service: fire-and-forget requests that move, turn, scale and colour objects
/// over time. A request replaces the running tweens of the same target and kind unless told not to.
/// </summary>
public sealed class Tweener : Behaviour
{
    /// <summary>Durations below this (including zero and non-numbers) are raised to it.</summary>
    public const float MinimumDuration = 0.0001f;

    public Curve[] customEasings = Array.Empty<Curve>();
    /// <summary>
    /// Kept in order of request but walked from the end, so when two tweens of one target and kind
    /// are kept with removeOld off, the older one is processed last in each frame.
    /// </summary>
    public List<TweenAction> actions = new();

    /// <summary>The registered service of the running host, or null before one wakes.</summary>
    public static Tweener? Instance => Runtime.Current?.Services.Get<Tweener>();

    public override void Awake()
    {
        // Only the component that Register accepts goes on to take a fresh list, which also drops
        // anything asked of it before it woke.
        if (!Runtime.Services.Register(this)) return;
        actions = new List<TweenAction>();
    }

    public override void OnDestroy() => Runtime.Services.Unregister(this);

    public override void Update()
    {
        // Backwards, so removing a finished action keeps the places of those still to visit.
        for (int i = actions.Count - 1; i >= 0; i--)
            if (actions[i].Process()) actions.RemoveAt(i);
    }

    public void MoveBodyTo(RigidBody obj, Vector3 target, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddTween(obj, target, TweenAction.Type.BodyPosition, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        // The body's position has two components; z is filled with 0 to fit the three-component
        // start that transform moves use as well.
        action.startPos = new Vector3(obj.Position, 0f);
        StartRoutine(action.SetBodyStartPos());
    }

    public void RotateBodyTo(RigidBody obj, Quaternion rotation, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        // The zero vector only fills the position target; a rotation's goal goes into targetRot
        // below.
        var action = AddTween(obj, Vector3.Zero, TweenAction.Type.BodyRotation, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        action.targetRot = rotation;
        action.startRot = obj.Transform.Rotation;
        StartRoutine(action.SetBodyStartRot());
    }

    public void MoveTo(Transform obj, Vector3 target, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddTween(obj, target, TweenAction.Type.Position, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        action.startPos = obj.Position;
        StartRoutine(action.SetStartPos());
    }

    /// <summary>
    /// World and local moves are different kinds, so this doesn't stop a running MoveTo on the same
    /// transform, nor the other way round. Stop one before starting the other if they would
    /// compete.
    /// </summary>
    public void MoveLocalTo(Transform obj, Vector3 target, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddTween(obj, target, TweenAction.Type.LocalPosition, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        action.startPos = obj.LocalPosition;
        StartRoutine(action.SetStartLocalPos());
    }

    public void RotateTo(Transform obj, Quaternion rotation, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddTween(obj, Vector3.Zero, TweenAction.Type.Rotation, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        action.targetRot = rotation;
        action.startRot = obj.Rotation;
        StartRoutine(action.SetStartRot());
    }

    public void ScaleTo(Transform obj, Vector3 target, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddTween(obj, target, TweenAction.Type.Scale, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        // Unlike the moves and turns, no start value is stored here; the start scale is left to
        // this routine.
        StartRoutine(action.SetStartScale());
    }

    public void ColorTo(SpriteRenderer obj, Color color, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddColorTween(obj.Transform, obj.Color, color, duration, delay, ease, easeIndex, removeOld);
        action.sprite = obj;
        StartRoutine(action.SetStartColor());
    }

    public void ColorTo(UIImage obj, Color color, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        var action = AddColorTween(obj.Transform, obj.Color, color, duration, delay, ease, easeIndex, removeOld);
        action.uiImage = obj;
        StartRoutine(action.SetStartColor());
    }

    /// <summary>
    /// Shared by both ColorTo overloads. The action is keyed by the transform, not the renderer, so
    /// a sprite and an image on one transform replace each other's colour tweens. The caller must
    /// still set sprite or uiImage before it starts the routine.
    /// </summary>
    private TweenAction AddColorTween(Transform obj, Color from, Color to, float duration, float delay,
        Func<float, float>? ease, int easeIndex, bool removeOld)
    {
        var action = AddTween(obj, Vector3.Zero, TweenAction.Type.Color, duration, delay, ease ?? TweenEasings.LinearInterpolation, easeIndex, removeOld);
        action.targetColor = to;
        action.startColor = from;
        return action;
    }

    /// <summary>Moves by <paramref name="target"/> from the world position at the time of the request.</summary>
    public void MoveFor(Transform obj, Vector3 target, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        // The target is fixed now, even if a delay follows. Asked for 10 at x = 0 and again for 10
        // at x = 4, the object heads for 14, not 20.
        MoveTo(obj, obj.Position + target, duration, delay, ease, easeIndex, removeOld);
    }

    /// <summary>Moves by <paramref name="target"/> from the local position at the time of the request.</summary>
    public void MoveLocalFor(Transform obj, Vector3 target, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        MoveLocalTo(obj, obj.LocalPosition + target, duration, delay, ease, easeIndex, removeOld);
    }

    /// <summary>Turns by <paramref name="rotation"/> after the world rotation at the time of the request.</summary>
    public void RotateFor(Transform obj, Quaternion rotation, float duration, float delay,
        Func<float, float>? ease = null, int easeIndex = -1, bool removeOld = true)
    {
        if (!obj.Exists()) return;
        // With the turn on the right of the product, it is taken about the object's own axes;
        // swapping the factors would turn it about the world's axes.
        RotateTo(obj, obj.Rotation * rotation, duration, delay, ease, easeIndex, removeOld);
    }

    private TweenAction AddTween(RigidBody obj, Vector3 target, TweenAction.Type type, float duration, float delay,
        Func<float, float> ease, int easeIndex = -1, bool removeOld = true)
    {
        if (removeOld) actions.RemoveAll(a => a.body == obj && a.type == type);
        var action = NewAction(target, type, duration, delay, easeIndex);
        action.body = obj;
        actions.Add(action);
        action.easeFunction = ease;
        return action;
    }

    private TweenAction AddTween(Transform obj, Vector3 target, TweenAction.Type type, float duration, float delay,
        Func<float, float> ease, int easeIndex = -1, bool removeOld = true)
    {
        // Old actions go at the moment of the request, not when the new delay is over: with a
        // delay of 2 s the replaced tween stops now, not in 2 s. Other kinds on the same target
        // keep running.
        if (removeOld) actions.RemoveAll(a => a.theObject == obj && a.type == type);
        var action = NewAction(target, type, duration, delay, easeIndex);
        action.theObject = obj;
        actions.Add(action);
        action.easeFunction = ease;
        return action;
    }

    /// <summary>
    /// The comparison is written so that a non-number fails it and takes the minimum, which
    /// MathF.Max would not do. With 0.3 the duration stays 0.3; with 0 or -1 it becomes 0.0001. The
    /// delay is stored unchanged.
    /// </summary>
    private static TweenAction NewAction(Vector3 target, TweenAction.Type type, float duration, float delay, int easeIndex) => new()
    {
        type = type,
        targetPos = target,
        tweenPos = 0f,
        tweenDuration = duration >= MinimumDuration ? duration : MinimumDuration,
        tweenDelay = delay,
        customEasing = easeIndex,
    };
}

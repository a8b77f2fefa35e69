using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Engine.UI;

/// <summary>
/// Sends the pointer's enter, leave, down, up, click and drag events to the UI element under it, and
/// moves keyboard and pad focus between controls. The frame loop runs it once a frame, after the
/// input is read and before any update, so a press that lands on the UI is marked
/// (<see cref="InputState.PointerTakenByUi"/>) before the arena looks at it.
/// </summary>
/// <remarks>
/// The element under the pointer is the topmost raycast target: screen-space canvases lie over
/// world-space ones; among canvases the larger sorting order (then the later created) is on top; within
/// a canvas an element lies over its parent and later siblings over earlier ones, as they are drawn.
/// An event goes to the nearest object, from the element up through its parents, that handles it.
/// </remarks>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must move before keyboard focus gives way to it.</summary>
    public const float PointerMoveForgetsFocus = 2f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<SceneObject> hoverPath = new();
    private readonly List<SceneObject> newPath = new();
    private readonly List<ISelectable> candidates = new();
    // Elements hidden while the pointer or the focus was on them cannot hear it leave; they hear it when they show again.
    private readonly List<SceneObject> owedExits = new();
    private readonly List<SceneObject> owedDeselects = new();
    private SceneObject? downTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private Vector2 lastPointer;
    private bool hasLastPointer;
    private Component? selected;
    private readonly bool[] arrowsThatMoved = new bool[4];
    private static readonly Key[] EnterKeys = { Key.Enter, Key.KeypadEnter };

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The keys that step the focus (the arrows unless the game binds others).</summary>
    public DirectionKeys MoveKeys { get; set; } = DirectionKeys.Arrows;

    /// <summary>The keys that press the focused control (Enter unless the game binds others); Alt+Enter never does.</summary>
    public IReadOnlyList<Key> SubmitKeys { get; set; } = EnterKeys;

    /// <summary>The element under the pointer after this frame's step, or null.</summary>
    public SceneObject? Hovered => hoverPath.Count > 0 ? hoverPath[0] : null;

    /// <summary>The control that keyboard and pad focus are on, or null.</summary>
    public ISelectable? Selected => selected as ISelectable;

    internal void Process()
    {
        var input = runtime.Input;
        var pointer = input.PointerPosition;
        var hit = input.Current.PointerInside ? Raycast(pointer) : null;
        SettleOwedDeselects();
        UpdateHover(hit, pointer);
        if (hit != null && AnyPointerDown(input)) input.PointerTakenByUi = true;
        if (input.GetPointerDown(0)) Press(hit, pointer);
        bool moved = hasLastPointer && Vector2.Distance(pointer, lastPointer) > 0f;
        if (dragTarget != null && input.GetPointer(0) && moved) Send<IDragHandler>(dragTarget, h => h.OnDrag(new PointerEvent(pointer, 0, hit)));
        if (input.GetPointerUp(0)) Release(hit, pointer);
        FollowKeys(input, pointer);
        lastPointer = pointer;
        hasLastPointer = true;
    }

    /// <summary>
    /// Forgets the pointer and the focus (what was under the pointer, pressed, dragged or focused, and where
    /// the pointer was), without telling anyone: a run starts as if the UI had never seen the pointer.
    /// </summary>
    internal void Forget()
    {
        hoverPath.Clear();
        owedExits.Clear();
        owedDeselects.Clear();
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        hasLastPointer = false;
        lastPointer = default;
        selected = null;
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        runtime.Render.CollectCanvases(canvases);
        foreach (var mode in new[] { CanvasMode.ScreenSpace, CanvasMode.WorldSpace })
        {
            for (int i = canvases.Count - 1; i >= 0; i--)
            {
                var canvas = canvases[i];
                if (canvas.Mode != mode || !TryGetCanvasPoint(canvas, screen, out var point)) continue;
                var found = TopmostIn(canvas.Object, canvas, point);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>A screen point in a canvas' units; false when a world-space canvas has no camera to map through.</summary>
    public bool TryGetCanvasPoint(Canvas canvas, Vector2 screen, out Vector2 point)
    {
        if (canvas.Mode == CanvasMode.ScreenSpace)
        {
            point = screen / canvas.ScaleFactor;
            return true;
        }
        point = default;
        var camera = canvas.WorldCamera ?? runtime.Render.MainCamera;
        if (camera == null) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        point = canvas.Transform.InverseTransformPoint(world).XY();
        return GameMath.IsFinite(point);
    }

    /// <summary>Moves the focus one step (arrow keys, the pad's d-pad); a focused slider may take the step itself.</summary>
    /// <returns>Whether the step did something: the focus moved, or the focused control took it.</returns>
    public bool Move(MoveDirection direction)
    {
        if (selected is ISelectable current && IsSelectableNow(selected) && current.OnMove(direction)) return true;
        var next = FindNext(direction);
        if (next == null) return false;
        Select(next);
        return true;
    }

    /// <summary>Presses the focused control (Enter, the pad's A button).</summary>
    public void Submit()
    {
        if (selected is ISelectable current && IsSelectableNow(selected)) current.OnSubmit();
    }

    /// <summary>Lets go of the focus (the pad's B button).</summary>
    public void Cancel() => Select(null);

    /// <summary>Puts the focus on a control (a component that is <see cref="ISelectable"/>), or nowhere.</summary>
    public void Select(Component? control)
    {
        if (control is not null and not ISelectable) return;
        if (control == selected) return;
        var old = selected;
        selected = control;
        if (old.Exists())
        {
            if (IsHidden(old!.Object)) owedDeselects.Add(old.Object);
            else Send<ISelectHandler>(old.Object, h => h.OnDeselect());
        }
        if (control != null) Send<ISelectHandler>(control.Object, h => h.OnSelect());
    }

    private static bool AnyPointerDown(InputState input)
    {
        for (int b = 0; b < InputFrame.PointerButtons; b++)
            if (input.GetPointerDown(b)) return true;
        return false;
    }

    private SceneObject? TopmostIn(SceneObject obj, Canvas canvas, Vector2 point)
    {
        if (!obj.ActiveInHierarchy) return null;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Object;
            // A canvas inside a canvas takes its own turn.
            if (child.GetComponent<Canvas>() is { } nested && nested != canvas) continue;
            var found = TopmostIn(child, canvas, point);
            if (found != null) return found;
        }
        return HitsSelf(obj, point) ? obj : null;
    }

    private static bool HitsSelf(SceneObject obj, Vector2 point)
    {
        bool target = false;
        foreach (var part in obj.Components)
            if (part is UIGraphic { RaycastTarget: true, Enabled: true, IsDestroyed: false }) target = true;
        if (!target || !UILayout.TryGetCanvasRect(obj, out var rect, out _)) return false;
        return rect.Width > 0f && rect.Height > 0f && rect.Contains(point);
    }

    private void UpdateHover(SceneObject? hit, Vector2 pointer)
    {
        newPath.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) newPath.Add(t.Object);
        // The pointer resting over the same things (most ticks) enters and leaves nothing: no event to make.
        if (owedExits.Count == 0 && SameHoverPath()) return;
        var e = new PointerEvent(pointer, -1, hit);
        SettleOwedExits(e);
        foreach (var old in hoverPath)
            if (!newPath.Contains(old)) Exit(old, e);
        foreach (var entered in newPath)
            if (!hoverPath.Contains(entered)) Enter(entered, e);
        hoverPath.Clear();
        hoverPath.AddRange(newPath);
    }

    private bool SameHoverPath()
    {
        if (hoverPath.Count != newPath.Count) return false;
        for (int i = 0; i < newPath.Count; i++)
            if (hoverPath[i] != newPath[i]) return false;
        return true;
    }

    private void Enter(SceneObject entered, PointerEvent e) => Send<IPointerEnterHandler>(entered, h => h.OnPointerEnter(e));

    private void Exit(SceneObject old, PointerEvent e)
    {
        if (IsHidden(old)) owedExits.Add(old);
        else Send<IPointerExitHandler>(old, h => h.OnPointerExit(e));
    }

    /// <summary>
    /// An element that shows again hears the exit it missed, unless the pointer is back on it: then it is
    /// still hovered, as far as it knows, and gets no second enter.
    /// </summary>
    private void SettleOwedExits(PointerEvent e)
    {
        if (owedExits.Count == 0) return;
        DeliverOnceShown(owedExits, obj =>
        {
            if (hoverPath.Contains(obj)) return;
            if (newPath.Contains(obj)) hoverPath.Add(obj);
            else Send<IPointerExitHandler>(obj, h => h.OnPointerExit(e));
        });
    }

    /// <summary>A control that shows again hears the deselect it missed, unless the focus is back on it.</summary>
    private void SettleOwedDeselects()
    {
        if (owedDeselects.Count == 0) return;
        DeliverOnceShown(owedDeselects, obj =>
        {
            if (selected?.Object != obj) Send<ISelectHandler>(obj, h => h.OnDeselect());
        });
    }

    /// <summary>Takes the objects that show again (or are gone) off <paramref name="owed"/>, handing the live ones to <paramref name="deliver"/>.</summary>
    private static void DeliverOnceShown(List<SceneObject> owed, Action<SceneObject> deliver)
    {
        for (int i = owed.Count - 1; i >= 0; i--)
        {
            var obj = owed[i];
            if (IsHidden(obj)) continue;
            owed.RemoveAt(i);
            if (!obj.IsDestroyed) deliver(obj);
        }
    }

    private static bool IsHidden(SceneObject obj) => !obj.IsDestroyed && !obj.ActiveInHierarchy;

    private void Press(SceneObject? hit, Vector2 pointer)
    {
        downTarget = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        var e = new PointerEvent(pointer, 0, hit);
        if (downTarget != null) Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(e));
    }

    private void Release(SceneObject? hit, Vector2 pointer)
    {
        var e = new PointerEvent(pointer, 0, hit);
        if (downTarget != null) Send<IPointerUpHandler>(downTarget, h => h.OnPointerUp(e));
        if (clickTarget != null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(e));
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
    }

    private void FollowKeys(InputState input, Vector2 pointer)
    {
        if (selected != null && !IsSelectableNow(selected)) Select(null);
        if (selected != null && hasLastPointer && Vector2.Distance(pointer, lastPointer) > PointerMoveForgetsFocus) Select(null);
        FollowArrow(input, MoveKeys.Left, MoveDirection.Left);
        FollowArrow(input, MoveKeys.Right, MoveDirection.Right);
        FollowArrow(input, MoveKeys.Up, MoveDirection.Up);
        FollowArrow(input, MoveKeys.Down, MoveDirection.Down);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (!alt && input.AnyPressed(SubmitKeys)) Submit();
    }

    private void FollowArrow(InputState input, IReadOnlyList<Key> keys, MoveDirection direction)
    {
        for (int i = 0; i < keys.Count; i++) FollowArrow(input, keys[i], direction);
    }

    /// <summary>
    /// An arrow's press steps the focus, and so do the key's repeats while it stays down, but only when
    /// its press did something: an arrow held since it steered a run does not wander through the menu
    /// that comes up under it.
    /// </summary>
    private void FollowArrow(InputState input, Key key, MoveDirection direction)
    {
        if (input.GetKeyDown(key)) arrowsThatMoved[(int)direction] = Move(direction);
        else if (input.GetKeyDownOrRepeat(key) && arrowsThatMoved[(int)direction]) Move(direction);
    }

    /// <summary>
    /// The control a focus step lands on. A control in line with the focused one (its extent across the
    /// step overlaps the focused one's: the same row for left and right, the same column for up and down)
    /// comes first, the nearest ahead winning; without one, straight ahead and near beats far or to the side.
    /// </summary>
    private Component? FindNext(MoveDirection direction)
    {
        CollectCandidates();
        if (candidates.Count == 0) return null;
        if (selected == null || !IsSelectableNow(selected)) return (Component)FirstInReadingOrder();
        var fromRect = RectOf((Component)selected!);
        var from = fromRect.Center;
        var dir = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        bool across = direction is MoveDirection.Left or MoveDirection.Right;
        Component? best = null, bestInLine = null;
        float bestScore = 0f, bestAlong = float.MaxValue, bestAside = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var c = (Component)candidate;
            if (c == selected) continue;
            var rect = RectOf(c);
            var v = rect.Center - from;
            float lengthSq = v.LengthSquared();
            if (lengthSq < 1e-6f) continue;
            float dot = Vector2.Dot(v / MathF.Sqrt(lengthSq), dir);
            if (dot <= 0.2f) continue;
            float along = Vector2.Dot(v, dir);
            float aside = MathF.Abs(across ? v.Y : v.X);
            if (InLine(fromRect, rect, across) && (along < bestAlong - 0.5f || (MathF.Abs(along - bestAlong) <= 0.5f && aside < bestAside)))
            {
                bestInLine = c;
                bestAlong = along;
                bestAside = aside;
            }
            // Straight ahead and near beats far or to the side.
            float score = dot / lengthSq;
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return bestInLine ?? best;
    }

    /// <summary>Whether two rectangles overlap across a step: vertically for a step left or right, horizontally for up or down.</summary>
    private static bool InLine(RectF a, RectF b, bool horizontalStep) => horizontalStep
        ? MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 1f
        : MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 1f;

    private static RectF RectOf(Component control) =>
        UILayout.TryGetScreenRect(control.Object, out var rect, out _) ? rect : default;

    private ISelectable FirstInReadingOrder()
    {
        ISelectable first = candidates[0];
        var at = CentreOf((Component)first);
        foreach (var candidate in candidates)
        {
            var c = CentreOf((Component)candidate);
            if (c.Y > at.Y + 1f || (MathF.Abs(c.Y - at.Y) <= 1f && c.X < at.X))
            {
                first = candidate;
                at = c;
            }
        }
        return first;
    }

    private void CollectCandidates()
    {
        candidates.Clear();
        runtime.Render.CollectCanvases(canvases);
        int start = 0;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].Mode == CanvasMode.ScreenSpace && canvases[i].Modal)
            {
                start = i;
                break;
            }
        }
        for (int i = start; i < canvases.Count; i++)
        {
            if (canvases[i].Mode != CanvasMode.ScreenSpace) continue;
            foreach (var control in canvases[i].Object.GetComponentsInChildren<ISelectable>())
                if (!candidates.Contains(control) && IsSelectableNow((Component)control)) candidates.Add(control);
        }
    }

    /// <summary>Live, enabled, interactable and at least partly on the screen.</summary>
    private bool IsSelectableNow(Component control)
    {
        if (control is not ISelectable s || !control.IsActiveAndEnabled || !s.Interactable) return false;
        if (!UILayout.TryGetScreenRect(control.Object, out var rect, out _)) return false;
        var screen = runtime.Screen;
        float overlapX = MathF.Min(rect.X + rect.Width, screen.Width) - MathF.Max(rect.X, 0f);
        float overlapY = MathF.Min(rect.Y + rect.Height, screen.Height) - MathF.Max(rect.Y, 0f);
        return overlapX > 1f && overlapY > 1f;
    }

    private static Vector2 CentreOf(Component control) =>
        UILayout.TryGetScreenRect(control.Object, out var rect, out _) ? rect.Center : Vector2.Zero;

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasLiveHandler<T>(t.Object)) return t.Object;
        return null;
    }

    private static bool HasLiveHandler<T>(SceneObject obj) where T : class
    {
        foreach (var part in obj.Components)
            if (part is T && IsLive(part)) return true;
        return false;
    }

    private static bool IsLive(Component part) => part.IsActiveAndEnabled;

    private void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var part in target.Components.ToArray())
        {
            if (part is not T handler || !IsLive(part)) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{part.GetType().Name} on '{target.Name}' failed to handle {typeof(T).Name}: {e}");
            }
        }
    }
}

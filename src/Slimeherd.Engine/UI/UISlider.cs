using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>
/// A horizontal slider: its own rectangle is the track. A press on the track jumps the value to the
/// pointer and dragging follows it; with the focus, Left and Right step it. The handle sits at the
/// value and the fill reaches up to it.
/// </summary>
public sealed class UISlider : Behaviour, IPointerDownHandler, IDragHandler, ISelectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            SetValueWithoutNotify(this.value);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            SetValueWithoutNotify(this.value);
        }
    }

    /// <summary>The value, kept within the range; a change runs <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Run with the new value whenever it changes.</summary>
    public List<Action<float>> OnValueChanged { get; } = new();

    /// <summary>Placed at the value (its anchors move along the track).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Fraction of the range one key step moves.</summary>
    public float KeyStep { get; set; } = 0.05f;

    public bool Interactable { get; set; } = true;

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void Start() => PlaceHandle();

    public void OnPointerDown(PointerEvent e) => FollowPointer(e.Position);

    public void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    public void OnSubmit()
    {
    }

    public bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        float step = (maxValue - minValue) * KeyStep;
        Value = value + (direction == MoveDirection.Right ? step : -step);
        return true;
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!Interactable) return;
        var canvas = UILayout.CanvasOf(Object);
        if (canvas == null || !UILayout.TryGetCanvasRect(Object, out var track, out _) || track.Width <= 0f) return;
        if (!Runtime.Events.TryGetCanvasPoint(canvas, screen, out var point)) return;
        float t = GameMath.Clamp01((point.X - track.X) / track.Width);
        Value = minValue + (maxValue - minValue) * t;
    }

    private void Set(float newValue, bool notify)
    {
        if (!float.IsFinite(newValue)) return;
        float clamped = maxValue > minValue ? Math.Clamp(newValue, minValue, maxValue) : minValue;
        bool changed = clamped != value;
        value = clamped;
        PlaceHandle();
        if (!changed || !notify) return;
        foreach (var listener in OnValueChanged.ToArray())
        {
            try
            {
                listener(clamped);
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"slider '{Object.Name}' listener failed: {e}");
            }
        }
    }

    private void PlaceHandle()
    {
        float t = NormalizedValue;
        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
        if (Fill != null) Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
    }
}

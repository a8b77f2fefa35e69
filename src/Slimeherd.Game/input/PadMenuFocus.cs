using System.Numerics;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Works the menus with a pad: the d-pad or the left stick moves the focus one control at a time
/// (repeating while held), the confirm button (A) presses the focused control and the back button (B) goes back (as the back key does), unless the
/// focused control uses B itself (the letter picker deletes a letter). Only the
/// pad's own controls count here: the keyboard's arrows and Enter already reach the focus by themselves.
/// </summary>
public sealed class PadMenuFocus
{
    /// <summary>How far the stick must be pushed for a step.</summary>
    public const float StepThreshold = 0.5f;

    public const float FirstRepeatDelay = 0.4f;
    public const float RepeatInterval = 0.15f;

    private MoveDirection? held;
    private float untilRepeat;

    public void Steer(InputState state, EventSystem events, InputMagic magic, Controls controls, float dt)
    {
        if (Direction(magic) is { } direction) Step(events, direction, dt);
        else held = null;
        if (controls.PadPressed(ControlAction.Confirm)) events.Submit();
        if (controls.PadPressed(ControlAction.Back) && events.Selected?.OnCancel() != true)
        {
            events.Cancel();
            // Everything that listens for the back key hears the pad's back button as a tap of it.
            if (controls.Bindings.KeysOf(ControlAction.Back) is { Count: > 0 } keys)
            {
                state.Current.KeysPressed.Add(keys[0]);
                state.Current.KeysReleased.Add(keys[0]);
            }
        }
    }

    public void Release() => held = null;

    private void Step(EventSystem events, MoveDirection direction, float dt)
    {
        if (held != direction)
        {
            held = direction;
            untilRepeat = FirstRepeatDelay;
            events.Move(direction);
            return;
        }
        untilRepeat -= dt;
        if (untilRepeat > 0f) return;
        untilRepeat = RepeatInterval;
        events.Move(direction);
    }

    /// <summary>The pad's push (left stick plus d-pad, up positive) as a focus step, or none while it rests.</summary>
    public static MoveDirection? Direction(InputMagic magic)
    {
        var push = new Vector2(
            magic.TryToGetAxis(magic.padLeftStickX) + magic.GetAxis(InputMagic.DPAD_X),
            -magic.TryToGetAxis(magic.padLeftStickY) + magic.GetAxis(InputMagic.DPAD_Y));
        if (MathF.Abs(push.X) < StepThreshold && MathF.Abs(push.Y) < StepThreshold) return null;
        if (MathF.Abs(push.X) >= MathF.Abs(push.Y)) return push.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        return push.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }
}

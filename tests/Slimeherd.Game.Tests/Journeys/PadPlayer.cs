using System.Numerics;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>A player with only a pad: the d-pad moves the focus, A presses, B goes back, the left stick steers, the letter picker names.</summary>
public sealed class PadPlayer : JourneyPlayer
{
    public const string Pad = "Microsoft X-Box 360 pad";

    public PadPlayer(JourneyWalker walker) : base(walker) => Input.SetPad(0, Pad);

    public override void Press(UIButton control)
    {
        FocusOn(control, Move);
        Button(StandardPad.A);
    }

    private void Move(MoveDirection direction)
    {
        int axis = direction is MoveDirection.Left or MoveDirection.Right ? StandardPad.DPadX : StandardPad.DPadY;
        // The pad's d-pad reports down as positive.
        float value = direction is MoveDirection.Right or MoveDirection.Down ? 1f : -1f;
        Input.SetPadAxis(0, axis, value);
        Step();
        Input.SetPadAxis(0, axis, 0f);
        Step();
    }

    private void Button(int button)
    {
        Input.SetPadButton(0, button, true);
        Step();
        Input.SetPadButton(0, button, false);
        Step();
    }

    /// <summary>Pushes the stick toward the point, harder the farther it is.</summary>
    public override void Steer(Vector2 screenPoint)
    {
        var d = screenPoint - Walker.Runtime.Input.PointerPosition;
        Input.SetPadAxis(0, StandardPad.LeftX, Math.Clamp(d.X / 60f, -1f, 1f));
        Input.SetPadAxis(0, StandardPad.LeftY, Math.Clamp(-d.Y / 60f, -1f, 1f));
    }

    public override void StopSteering()
    {
        Input.SetPadAxis(0, StandardPad.LeftX, 0f);
        Input.SetPadAxis(0, StandardPad.LeftY, 0f);
    }

    /// <summary>Picks "BA" on the letter picker (up, up, right, up) and sends it with A.</summary>
    public override string? EnterName(ResultNameEntry entry)
    {
        if (entry.nameInput!.TypedName.Length > 0) return entry.nameInput.TypedName;
        FocusOn(entry.picker!, Move);
        Move(MoveDirection.Up);
        Move(MoveDirection.Up);
        Move(MoveDirection.Right);
        Move(MoveDirection.Up);
        Assert.Equal("BA", entry.nameInput.TypedName);
        Button(StandardPad.A);
        return "BA";
    }

    public override void Back(UIButton closeButton) => Button(StandardPad.B);

    public override void RaiseVolume(UISlider slider)
    {
        FocusOn(slider, Move);
        for (int i = 0; i < 3; i++) Move(MoveDirection.Right);
    }
}

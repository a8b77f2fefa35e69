using System.Numerics;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>
/// A player with only a pointer: a mouse (the pointer moves there, hovers, then the button goes down and
/// up) or a finger on a touch screen (the pointer jumps to the tap with no hover first, and the screen
/// reports the touch beside it). Neither has Escape: they press the buttons on the screen.
/// </summary>
public sealed class PointerPlayer : JourneyPlayer
{
    private readonly bool touch;
    private bool fingerDown;
    private Vector2 finger;

    public PointerPlayer(JourneyWalker walker, bool touch) : base(walker) => this.touch = touch;

    public override void BeforeFrame()
    {
        if (touch && fingerDown) Input.SetTouches(new TouchPoint(1, finger));
        else if (touch) Input.SetTouches();
    }

    public override void Press(UIButton control) => Tap(Walker.Centre(control.Object));

    private void Tap(Vector2 at)
    {
        Input.PointerPosition = at;
        if (!touch) Step(); // a mouse hovers first
        finger = at;
        fingerDown = true;
        Input.PressPointer();
        Step();
        fingerDown = false;
        Input.ReleasePointer();
        Step();
    }

    public override void Steer(Vector2 screenPoint)
    {
        Input.PointerPosition = screenPoint;
        if (!touch) return;
        // A finger drags the group along; it went down once, at the start.
        finger = screenPoint;
        if (!fingerDown) Input.PressPointer();
        fingerDown = true;
    }

    public override void StopSteering()
    {
        if (!fingerDown) return;
        fingerDown = false;
        Input.ReleasePointer();
    }

    /// <summary>A mouse picks "AB" with the arrow over the cursor and a click on the next slot, then OK; a finger skips the name.</summary>
    public override string? EnterName(ResultNameEntry entry)
    {
        if (touch) return null;
        if (entry.nameInput!.TypedName.Length > 0) return entry.nameInput.TypedName;
        var picker = entry.picker!;
        Tap(Walker.Centre(picker.upArrow!.Object));
        Tap(Walker.Centre(picker.slots[1].Object));
        Tap(Walker.Centre(picker.upArrow.Object));
        Tap(Walker.Centre(picker.upArrow.Object));
        Assert.Equal("AB", entry.nameInput.TypedName);
        Press(entry.okButton!);
        return "AB";
    }

    public override void Back(UIButton closeButton) => Press(closeButton);

    /// <summary>A press at four fifths of the track.</summary>
    public override void RaiseVolume(UISlider slider)
    {
        Assert.True(UILayout.TryGetScreenRect(slider.Object, out var track, out _));
        Tap(new Vector2(track.X + track.Width * 0.8f, track.Center.Y));
    }
}

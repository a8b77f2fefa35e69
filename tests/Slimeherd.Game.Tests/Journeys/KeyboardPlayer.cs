/*
 * Plays the journey through keys alone. Press and RaiseVolume walk the focus with the inherited
 * FocusOn, which calls Move for each step, and each tap runs a frame. Steer only changes which
 * arrows are down and leaves the frame to its caller; the held set makes each change press or
 * release a key once.
 */
using System.Numerics;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>A player with only a keyboard: the arrows move the focus and steer, Enter presses, Escape goes back, letters type.</summary>
public sealed class KeyboardPlayer : JourneyPlayer
{
    /// <summary>
    /// Pixels of offset tolerated on each axis: an offset of (20, -5) holds Right alone.
    /// </summary>
    private const float DeadBand = 8f;
    private readonly HashSet<Key> held = new();

    public KeyboardPlayer(JourneyWalker walker) : base(walker)
    {
    }

    public override void Press(UIButton control)
    {
        FocusOn(control, Move);
        Tap(Key.Enter);
    }

    private void Move(MoveDirection direction) => Tap(direction switch
    {
        MoveDirection.Left => Key.Left,
        MoveDirection.Right => Key.Right,
        MoveDirection.Up => Key.Up,
        _ => Key.Down,
    });

    private void Tap(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    /// <summary>Holds the arrows that bring the game's pointer toward the point.</summary>
    public override void Steer(Vector2 screenPoint)
    {
        var d = screenPoint - Walker.Runtime.Input.PointerPosition;
        Hold(Key.Right, d.X > DeadBand);
        Hold(Key.Left, d.X < -DeadBand);
        Hold(Key.Up, d.Y > DeadBand);
        Hold(Key.Down, d.Y < -DeadBand);
    }

    public override void StopSteering()
    {
        // Loops over a copy because Hold removes keys from the set.
        foreach (var key in held.ToArray()) Hold(key, false);
    }

    private void Hold(Key key, bool down)
    {
        if (down && held.Add(key)) Input.PressKey(key);
        else if (!down && held.Remove(key)) Input.ReleaseKey(key);
    }

    public override string? EnterName(ResultNameEntry entry)
    {
        // A name already there is kept. Otherwise the upper-case form is returned, which the
        // journey later compares with TypedName.
        if (entry.nameInput!.TypedName.Length > 0) return entry.nameInput.TypedName;
        Input.Type("keys");
        Step();
        Tap(Key.Enter);
        return "KEYS";
    }

    public override void Back(UIButton closeButton)
    {
        Input.PressKey(Key.Escape);
        Step();
        Input.ReleaseKey(Key.Escape);
        Step();
    }

    public override void RaiseVolume(UISlider slider)
    {
        // On a focused slider, Right changes the value instead of moving the focus.
        FocusOn(slider, Move);
        for (int i = 0; i < 3; i++) Tap(Key.Right);
    }
}

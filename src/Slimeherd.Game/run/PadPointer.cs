using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Plays the arena with a pad: the left stick or the d-pad moves the game's pointer, and the boost key or
/// button (Space, A) clicks. The pointer moves at a world speed a little above the slimes' top speed, so the
/// group keeps up with it; a small push gives a slow, precise drift. Moving the mouse takes the
/// pointer back. The player may change the speed and the dead zone in the options.
/// </summary>
public sealed class PadPointer
{
    /// <summary>World units per second with the stick pushed all the way (slimes top out at <see cref="Bird.SpeedCap"/>).</summary>
    public const float PointerSpeed = 12f;

    /// <summary>Pushes shorter than this (of a full push) are rest noise of the stick, unless the player chose another.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>The player's top speed, as a factor of <see cref="PointerSpeed"/>.</summary>
    public float SpeedFactor { get; set; } = 1f;

    /// <summary>The player's dead zone, a part of a full push.</summary>
    public float StickDeadZone { get; set; } = DeadZone;

    private Vector2 pointer;
    private bool padHasPointer;
    private Vector2 lastDevicePointer;
    private bool deviceSeen;

    /// <summary>Whether the pad drives the pointer at the moment (until the mouse moves).</summary>
    public bool HasPointer => padHasPointer;

    /// <summary>Moves the pointer by the pad's push over <paramref name="dt"/> seconds and turns the boost key or button into a click.</summary>
    public void Steer(InputState state, ScreenInfo screen, InputMagic magic, Controls controls, Camera? camera, float dt)
    {
        var device = state.Current.PointerPosition;
        if (deviceSeen && device != lastDevicePointer) padHasPointer = false;
        lastDevicePointer = device;
        deviceSeen = true;

        var push = Push(magic, StickDeadZone);
        if (push != Vector2.Zero)
        {
            if (!padHasPointer) pointer = device;
            padHasPointer = true;
            pointer += push * PointerSpeed * SpeedFactor * PixelsPerUnit(screen, camera) * dt;
            pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(screen.Width, screen.Height));
        }
        if (padHasPointer) state.Current.PointerPosition = pointer;
        if (controls.Pressed(ControlAction.Boost))
        {
            state.Current.PointerPressed[0] = true;
            state.Current.PointerReleased[0] = true;
        }
    }

    /// <summary>
    /// Keeps a pointer the pad or the keys move within <paramref name="allowed"/> (which maps a screen point
    /// to the nearest one allowed): the camera follows the pointer, so a pointer pushed past the screen's
    /// edge would otherwise lead it, and the group, ever farther off.
    /// </summary>
    public void Confine(InputState state, Func<Vector2, Vector2> allowed)
    {
        if (!padHasPointer) return;
        pointer = allowed(pointer);
        state.Current.PointerPosition = pointer;
    }

    /// <summary>Forgets the pointer, so the next steer starts from wherever the mouse is.</summary>
    public void Release()
    {
        padHasPointer = false;
        deviceSeen = false;
    }

    /// <summary>The stick-or-d-pad push past the dead zone, rescaled to 0..1 and squared for fine control near the middle.</summary>
    public static Vector2 Push(InputMagic magic, float deadZone = DeadZone)
    {
        var raw = new Vector2(magic.GetAxis(InputMagic.STICK_OR_DPAD_X), magic.GetAxis(InputMagic.STICK_OR_DPAD_Y));
        float length = raw.Length();
        deadZone = Math.Clamp(deadZone, 0f, 0.95f);
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        float strength = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * strength * strength;
    }

    private static float PixelsPerUnit(ScreenInfo screen, Camera? camera)
    {
        float halfHeight = camera != null && camera.OrthographicSize > 0f ? camera.OrthographicSize : 12f;
        return screen.Height / (2f * halfHeight);
    }
}

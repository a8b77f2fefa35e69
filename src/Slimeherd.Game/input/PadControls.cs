using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Lets a pad or the keyboard play: wraps the game's input source, and after the devices are read
/// (before anything updates) moves the pointer during a run with a recognised pad's stick or d-pad or
/// with the arrow keys and WASD, A or Space boosting (<see cref="PadPointer"/>), and moves a recognised
/// pad's menu focus elsewhere (<see cref="PadMenuFocus"/>; the keyboard's arrows reach the focus by
/// themselves), all through <see cref="InputMagic"/>. The mouse plays as before: moving it takes the
/// pointer back.
/// </summary>
public sealed class PadControls : IInputSource
{
    private const int FramesBetweenLookups = 30;

    private readonly Runtime runtime;
    private readonly IInputSource? inner;
    private readonly PadPointer pointer = new();
    private readonly PadMenuFocus focus = new();
    private Flock? flock;
    private long nextLookup;

    public PadControls(Runtime runtime, IInputSource? inner)
    {
        this.runtime = runtime;
        this.inner = inner;
    }

    public PadPointer Pointer => pointer;

    /// <summary>Puts pad controls in front of the runtime's input source, once.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.InputSource is PadControls) return;
        runtime.InputSource = new PadControls(runtime, runtime.InputSource);
    }

    public void Poll(InputState state, ScreenInfo screen)
    {
        inner?.Poll(state, screen);
        float dt = runtime.Clock.UnscaledDeltaTime;
        if (FindFlock() is { dead: false } run)
        {
            focus.Release();
            var camera = runtime.Render.MainCamera;
            pointer.Steer(state, screen, InputMagic.Instance, camera, dt);
            if (camera != null) pointer.Confine(state, point => WithinLevel(run, camera, point));
            return;
        }
        pointer.Release();
        if (AnyPadConnected(state) && InputMagic.Instance is var magic && magic.GetInputMethod() != InputMagic.METHOD_KEYBOARD)
            focus.Steer(state, runtime.Events, magic, dt);
        else focus.Release();
    }

    /// <summary>World units beyond the level's free-point area that the pad's pointer may go (the group reaches its walls).</summary>
    public const float LevelMargin = 2f;

    /// <summary>The screen point over the nearest world point within the level's area (and its margin).</summary>
    private static Vector2 WithinLevel(Flock run, Camera camera, Vector2 screenPoint)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 10f));
        if (!GameMath.IsFinite(world)) return screenPoint;
        var reach = run.pointArea + new Vector2(LevelMargin, LevelMargin);
        var kept = new Vector3(Math.Clamp(world.X, -reach.X, reach.X), Math.Clamp(world.Y, -reach.Y, reach.Y), world.Z);
        if (kept == world) return screenPoint;
        var back = camera.WorldToScreenPoint(kept);
        return new Vector2(back.X, back.Y);
    }

    private static bool AnyPadConnected(InputState state)
    {
        for (int slot = 0; slot < InputFrame.MaxPads; slot++)
            if (state.PadName(slot) != null) return true;
        return false;
    }

    private Flock? FindFlock()
    {
        if (flock.Exists()) return flock;
        if (runtime.Clock.FrameCount < nextLookup) return null;
        nextLookup = runtime.Clock.FrameCount + FramesBetweenLookups;
        flock = runtime.Find<Flock>();
        return flock;
    }
}

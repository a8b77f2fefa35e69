using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Lets a pad or the keyboard play: after each tick's input is recorded (before anything updates) it
/// moves the pointer during a run with a recognised pad's stick or d-pad or with the arrow keys and
/// WASD, A or Space boosting (<see cref="PadPointer"/>), and moves a recognised pad's menu focus
/// elsewhere (<see cref="PadMenuFocus"/>; the keyboard's arrows reach the focus by themselves), all
/// through <see cref="InputMagic"/>. The mouse plays as before: moving it takes the pointer back.
/// </summary>
public sealed class PadControls : IInputTranslator
{
    private const int FramesBetweenLookups = 30;

    /// <summary>World units beyond the level's free-point area that the pad's pointer may go (the group reaches its walls).</summary>
    public const float LevelMargin = 2f;

    private readonly Runtime runtime;
    private readonly PadPointer pointer = new();
    private readonly PadMenuFocus focus = new();
    private Flock? flock;
    private long nextLookup;

    public PadControls(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.RunStarting += Forget;
    }

    public PadPointer Pointer => pointer;

    /// <summary>Adds pad controls to the runtime's input translation, once, after the capture of new bindings.</summary>
    public static void Install(Runtime runtime)
    {
        BindingCapture.Of(runtime);
        if (runtime.FindInputTranslator<PadControls>() == null) runtime.AddInputTranslator(new PadControls(runtime));
    }

    public void Translate(InputState state, ScreenInfo screen)
    {
        float dt = runtime.Clock.UnscaledDeltaTime;
        if (FindFlock() is { dead: false } run)
        {
            focus.Release();
            TakePlayersChoices();
            var camera = runtime.Render.MainCamera;
            pointer.Steer(state, screen, InputMagic.Instance, Controls.Of(runtime), camera, dt);
            if (camera != null && pointer.HasPointer) ConfineToLevel(state, run, camera);
            return;
        }
        pointer.Release();
        if (AnyPadConnected(state))
        {
            var magic = InputMagic.Instance;
            // A pad button pressed for a binding in the options is that binding's, not the menu's.
            if (magic.GetInputMethod() != InputMagic.METHOD_KEYBOARD && !BindingCapture.Of(runtime).OwnsPadThisTick)
            {
                focus.Steer(state, runtime.Events, magic, Controls.Of(runtime), dt);
                return;
            }
        }
        focus.Release();
    }

    // Its own method, so the tick makes the closure only when the pad has the pointer.
    private void ConfineToLevel(InputState state, Flock run, Camera camera) => pointer.Confine(state, point => WithinLevel(run, camera, point));

    /// <summary>The speed and dead zone the player set in the options, read each frame so a change made while paused counts at once.</summary>
    private void TakePlayersChoices()
    {
        pointer.SpeedFactor = GameOptions.PadPointerSpeed.Get(runtime.Settings) / 100f;
        pointer.StickDeadZone = GameOptions.PadDeadZone.Get(runtime.Settings) / 100f;
    }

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

    /// <summary>A run starts as it would with pad controls made for it: no pointer, no focus, the flock looked up at once.</summary>
    private void Forget()
    {
        ReleaseAll();
        flock = null;
        nextLookup = 0;
    }

    private void ReleaseAll()
    {
        pointer.Release();
        focus.Release();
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

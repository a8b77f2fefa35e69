using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Lets a recognised pad play: wraps the game's input source, and after the devices are read (before
/// anything updates) moves the pointer during a run (<see cref="PadPointer"/>) or the menu focus
/// elsewhere (<see cref="PadMenuFocus"/>), all through <see cref="InputMagic"/>. Without a recognised
/// pad it passes the input on untouched, so the mouse plays as before.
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
        if (!AnyPadConnected(state))
        {
            ReleaseAll();
            return;
        }
        var magic = InputMagic.Instance;
        if (magic.GetInputMethod() == InputMagic.METHOD_KEYBOARD)
        {
            ReleaseAll();
            return;
        }
        float dt = runtime.Clock.UnscaledDeltaTime;
        if (FindFlock() is { dead: false })
        {
            focus.Release();
            TakePlayersChoices();
            pointer.Steer(state, screen, magic, runtime.Render.MainCamera, dt);
        }
        else
        {
            pointer.Release();
            focus.Steer(state, runtime.Events, magic, dt);
        }
    }

    /// <summary>The speed and dead zone the player set in the options, read each frame so a change made while paused counts at once.</summary>
    private void TakePlayersChoices()
    {
        pointer.SpeedFactor = GameOptions.PadPointerSpeed.Get(runtime.Settings) / 100f;
        pointer.StickDeadZone = GameOptions.PadDeadZone.Get(runtime.Settings) / 100f;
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

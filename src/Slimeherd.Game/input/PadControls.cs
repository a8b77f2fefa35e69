using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Lets a recognised pad play: after each tick's input is recorded (before anything updates) it moves the pointer during a run (<see cref="PadPointer"/>) or the menu focus
/// elsewhere (<see cref="PadMenuFocus"/>), all through <see cref="InputMagic"/>. Without a recognised
/// pad it passes the input on untouched, so the mouse plays as before.
/// </summary>
public sealed class PadControls : IInputTranslator
{
    private const int FramesBetweenLookups = 30;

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

    /// <summary>Adds pad controls to the runtime's input translation, once.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.FindInputTranslator<PadControls>() == null) runtime.AddInputTranslator(new PadControls(runtime));
    }

    public void Translate(InputState state, ScreenInfo screen)
    {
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

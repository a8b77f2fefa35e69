using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Waits for the key or pad button the player chose for an action in the options, before anything else
/// sees the tick's input: the next key pressed (or pad button, for a pad binding) is bound, and taken out
/// of the tick so it does nothing else; Escape cancels (and is taken out too); a click elsewhere cancels too (<see cref="BindingButton"/> sees it). Every
/// tick it also lets <see cref="Controls"/> read changed settings before anyone asks them.
/// </summary>
public sealed class BindingCapture : IInputTranslator
{
    private static readonly PadButton[] PadButtons = { PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.Start, PadButton.Select };

    private readonly Runtime runtime;
    private long startedAt = -1;
    private long endedAt = -1;

    private BindingCapture(Runtime runtime) => this.runtime = runtime;

    /// <summary>The action waited for, or null.</summary>
    public ControlAction? Action { get; private set; }

    /// <summary>The key slot waited for, or <see cref="PadSlot"/> for the pad button.</summary>
    public int Slot { get; private set; }

    public const int PadSlot = -1;

    public bool Waiting => Action != null;

    /// <summary>While waiting, and in the tick the wait ended, pad presses belong to the wait, not to the menus.</summary>
    public bool OwnsPadThisTick => Waiting || endedAt == runtime.Clock.FrameCount;

    /// <summary>The capture of the running game, added ahead of the other input translators.</summary>
    public static BindingCapture Of(Runtime runtime)
    {
        if (runtime.FindInputTranslator<BindingCapture>() is { } kept) return kept;
        var capture = new BindingCapture(runtime);
        runtime.AddInputTranslator(capture);
        return capture;
    }

    /// <summary>Waits for a key for the slot of <paramref name="action"/> (or a pad button with <see cref="PadSlot"/>), from the next tick on.</summary>
    public void Start(ControlAction action, int slot)
    {
        Action = action;
        Slot = slot;
        startedAt = runtime.Clock.FrameCount;
    }

    public void Cancel() => Stop();

    public void Translate(InputState state, ScreenInfo screen)
    {
        var controls = Controls.Of(runtime);
        controls.Refresh();
        if (Action is not { } action || runtime.Clock.FrameCount <= startedAt) return;
        var frame = state.Current;
        if (frame.KeysPressed.Contains(Key.Escape))
        {
            Take(frame, Key.Escape);
            Stop();
            return;
        }
        if (Slot == PadSlot) TakePad(controls, action);
        else TakeKey(controls, frame, action);
    }

    private void TakeKey(Controls controls, InputFrame frame, ControlAction action)
    {
        if (frame.KeysPressed.Count == 0) return;
        var key = frame.KeysPressed[0];
        Take(frame, key);
        Rebind(controls, changed => changed.BindKey(action, Slot, key), $"{action} key {Slot + 1} is {key}");
    }

    private void TakePad(Controls controls, ControlAction action)
    {
        var magic = InputMagic.Instance;
        foreach (var button in PadButtons)
        {
            if (!magic.TryToGetKeyDown(magic.PadKey((int)button))) continue;
            Rebind(controls, changed => changed.BindPad(action, button), $"{action} pad button is {button}");
            return;
        }
    }

    /// <summary>Keeps the bindings as <paramref name="bind"/> changes them, and ends the wait.</summary>
    private void Rebind(Controls controls, Action<Bindings> bind, string said)
    {
        var changed = controls.Bindings.Copy();
        bind(changed);
        controls.Save(changed);
        runtime.Log.Info("controls: " + said);
        Stop();
    }

    private void Stop()
    {
        Action = null;
        endedAt = runtime.Clock.FrameCount;
    }

    /// <summary>The key does nothing else this tick (it stays held, so it is not pressed again next tick).</summary>
    private static void Take(InputFrame frame, Key key)
    {
        frame.KeysPressed.RemoveAll(k => k == key);
        frame.KeysRepeated.RemoveAll(k => k == key);
    }
}

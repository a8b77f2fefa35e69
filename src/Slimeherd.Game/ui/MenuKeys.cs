using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Settles the keys that several menus listen to. A press of Escape goes to one owner a frame: the
/// open <see cref="IEscapePanel"/> drawn on top, else the hold-to-quit panel. The owner is worked out
/// once, at the first question of the frame, so every listener sees the same answer whatever order
/// they update in (each asks before it acts). In a scene with a pause menu, P pauses and only O
/// toggles the options panel.
/// </summary>
public static class MenuKeys
{
    private const string StateKey = "MenuKeys.Escape";

    private sealed class State
    {
        public readonly List<IEscapePanel> Panels = new();
        public long Frame = -1;
        public IEscapePanel? Owner;
    }

    /// <summary>Lets <paramref name="panel"/> take Escape while it says it is open; once per panel.</summary>
    public static void Listen(Runtime runtime, IEscapePanel panel)
    {
        var state = StateOf(runtime);
        if (!state.Panels.Contains(panel)) state.Panels.Add(panel);
    }

    public static void StopListening(Runtime runtime, IEscapePanel panel) => StateOf(runtime).Panels.Remove(panel);

    /// <summary>Whether the back key (Escape) went down this frame and belongs to <paramref name="panel"/>.</summary>
    public static bool EscapePressedFor(Runtime runtime, IEscapePanel panel) =>
        Controls.Of(runtime).KeyPressed(ControlAction.Back) && EscapeOwnerThisFrame(runtime) == panel;

    /// <summary>Whether a press of Escape in this frame belongs to no open panel (so hold-to-quit has it).</summary>
    public static bool EscapeIsUnclaimed(Runtime runtime) => EscapeOwnerThisFrame(runtime) == null;

    /// <summary>The open panel on top that takes Escape this frame, or null.</summary>
    public static IEscapePanel? EscapeOwnerThisFrame(Runtime runtime)
    {
        var state = StateOf(runtime);
        long frame = runtime.Clock.FrameCount;
        if (state.Frame != frame)
        {
            state.Frame = frame;
            state.Owner = TopmostOpen(state.Panels);
        }
        return state.Owner;
    }

    /// <summary>P pauses wherever there is a pause menu; elsewhere it toggles the options panel.</summary>
    public static bool PauseTakesP(Runtime runtime) => runtime.Services.Get<PauseMenu>() != null;

    /// <summary>The sorting order of the canvas that <paramref name="panel"/> is drawn on (0 without one).</summary>
    public static int OrderOf(SceneObject? panel) => panel != null && UILayout.CanvasOf(panel) is { } canvas ? canvas.SortingOrder : 0;

    private static IEscapePanel? TopmostOpen(List<IEscapePanel> panels)
    {
        IEscapePanel? top = null;
        foreach (var panel in panels)
        {
            if (panel is Behaviour { IsDestroyed: true } || !panel.TakesEscape) continue;
            if (top == null || panel.EscapeOrder > top.EscapeOrder) top = panel;
        }
        return top;
    }

    private static State StateOf(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(StateKey, out var kept) && kept is State state) return state;
        state = new State();
        runtime.HostData[StateKey] = state;
        return state;
    }
}

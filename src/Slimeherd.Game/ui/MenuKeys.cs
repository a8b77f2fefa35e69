using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Settles the keys that several menus listen to. Escape goes to one owner a frame: an open options
/// panel, else a paused arena, else a finished run, else the hold-to-quit panel. The owner is worked
/// out once, at the first question of the frame, so every listener sees the same answer whatever
/// order they update in (each asks before it acts). In a scene with a pause menu, P pauses and only O
/// toggles the options panel.
/// </summary>
public static class MenuKeys
{
    private const string SnapshotKey = "MenuKeys.Escape";

    private sealed class Snapshot
    {
        public long Frame = -1;
        public EscapeOwner Owner;
    }

    /// <summary>Whether a press of Escape in this frame belongs to <paramref name="owner"/>.</summary>
    public static bool EscapeGoesTo(Runtime runtime, EscapeOwner owner) => EscapeOwnerThisFrame(runtime) == owner;

    public static EscapeOwner EscapeOwnerThisFrame(Runtime runtime)
    {
        if (!runtime.HostData.TryGetValue(SnapshotKey, out var stored) || stored is not Snapshot snapshot)
        {
            snapshot = new Snapshot();
            runtime.HostData[SnapshotKey] = snapshot;
        }
        long frame = runtime.Clock.FrameCount;
        if (snapshot.Frame != frame)
        {
            snapshot.Frame = frame;
            snapshot.Owner = CurrentOwner(runtime);
        }
        return snapshot.Owner;
    }

    /// <summary>P pauses wherever there is a pause menu; elsewhere it toggles the options panel.</summary>
    public static bool PauseTakesP(Runtime runtime) => runtime.Services.Get<PauseMenu>() != null;

    private static EscapeOwner CurrentOwner(Runtime runtime)
    {
        foreach (var options in runtime.FindAll<OptionsView>())
            if (options.IsOpen) return EscapeOwner.OptionsPanel;
        if (runtime.Services.Get<PauseMenu>() is { IsPaused: true }) return EscapeOwner.PauseMenu;
        if (runtime.Find<Flock>() is { canRestart: true }) return EscapeOwner.RunEnd;
        return EscapeOwner.HoldToQuit;
    }
}

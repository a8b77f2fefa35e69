using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The arena's pause: P, or the window losing the focus, stops game time (time scale 0) and shows the
/// pause menu with resume, options and quit; P, Escape or the resume button go on. The music keeps
/// playing. Quit returns to "Start" at once, without the shutters.
/// </summary>
/// <remarks>
/// The arena camera eases the time scale back toward 1 every frame; the pause holds it at 0 by setting
/// it again after every update of the frame, and on resume hands back the time scale it found.
/// </remarks>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? panel;
    public OptionsView? optionsView;

    private bool paused;
    private bool hadFocus = true;
    private float timeScaleBefore = 1f;
    private bool cursorVisibleBefore = true;

    public static PauseMenu? Instance => Runtime.Current?.Services.Get<PauseMenu>();

    public bool IsPaused => paused;

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        Runtime.Services.Unregister(this);
        if (paused) Time.TimeScale = 1f;
    }

    public override void Update()
    {
        bool focusLost = hadFocus && !Runtime.Screen.HasFocus;
        hadFocus = Runtime.Screen.HasFocus;
        if (!paused)
        {
            if ((Input.GetKeyDown(Key.P) && !NameInput.IsTypingIn(Runtime)) || (focusLost && PausesOnFocusLoss)) Pause();
            return;
        }
        bool escape = Input.GetKeyDown(Key.Escape) && MenuKeys.EscapeGoesTo(Runtime, EscapeOwner.PauseMenu);
        if (Input.GetKeyDown(Key.P) || escape) Resume();
    }

    /// <summary>A player who chose "keep playing" wants the run to go on behind another window.</summary>
    private bool PausesOnFocusLoss => GameOptions.FocusLoss.Get(Settings) != GameOptions.FocusLossKeepPlaying;

    public override void LateUpdate()
    {
        if (paused) Time.TimeScale = 0f;
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        cursorVisibleBefore = Runtime.Screen.CursorVisible;
        Runtime.Screen.CursorVisible = true;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = timeScaleBefore;
        Runtime.Screen.CursorVisible = cursorVisibleBefore;
        panel?.SetActive(false);
        if (optionsView != null && optionsView.IsOpen) optionsView.ToggleOptions(false);
    }

    /// <summary>The pause menu's options button.</summary>
    public void ShowOptions() => optionsView?.ToggleOptions();

    public void Quit()
    {
        if (paused) Time.TimeScale = 1f;
        Scenes.Load("Start");
    }
}

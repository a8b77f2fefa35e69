using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The arena's pause: P, or the window losing the focus, stops game time (time scale 0) and shows the
/// pause menu with resume, options and quit; P, Escape or the resume button go on. O opens the options
/// over the pause (pausing a run that plays) and toggles them while paused. A run that is over has
/// nothing to pause: its result panel stays as it is. The music keeps playing. Quit returns to "Start"
/// at once, without the shutters.
/// </summary>
/// <remarks>
/// The arena camera eases the time scale back toward 1 every frame; the pause holds it at 0 by setting
/// it again after every update of the frame, and on resume hands back the time scale it found.
/// </remarks>
public sealed class PauseMenu : Behaviour, IEscapePanel
{
    public SceneObject? panel;
    public OptionsView? optionsView;

    /// <summary>The run this menu pauses; while it is over (its result panel up) there is no pause.</summary>
    public Flock? flock;

    private bool paused;
    private bool hadFocus = true;
    private float timeScaleBefore = 1f;
    private bool cursorVisibleBefore = true;

    public static PauseMenu? Instance => Runtime.Current?.Services.Get<PauseMenu>();

    public bool IsPaused => paused;

    public bool TakesEscape => paused;

    public int EscapeOrder => MenuKeys.OrderOf(panel);

    /// <summary>Whether there is a run playing that a pause would stop.</summary>
    public bool CanPause => flock == null || !flock.dead;

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        MenuKeys.Listen(Runtime, this);
        panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        Runtime.Services.Unregister(this);
        MenuKeys.StopListening(Runtime, this);
        if (paused) Time.TimeScale = 1f;
    }

    public override void Update()
    {
        bool focusLost = hadFocus && !Runtime.Screen.HasFocus;
        hadFocus = Runtime.Screen.HasFocus;
        // While a name is typed, letters are letters.
        bool typing = NameInput.IsTypingIn(Runtime);
        var controls = Controls.Of(Runtime);
        if (!typing && controls.Pressed(ControlAction.Options))
        {
            ShowOptions();
            return;
        }
        if (!paused)
        {
            if ((controls.Pressed(ControlAction.Pause) && !typing) || (focusLost && PausesOnFocusLoss)) Pause();
            return;
        }
        if ((controls.Pressed(ControlAction.Pause) && !typing) || MenuKeys.EscapePressedFor(Runtime, this)) Resume();
    }

    /// <summary>A player who chose "keep playing" wants the run to go on behind another window.</summary>
    private bool PausesOnFocusLoss => GameOptions.FocusLoss.Get(Settings) != GameOptions.FocusLossKeepPlaying;

    public override void LateUpdate()
    {
        if (paused) Time.TimeScale = 0f;
    }

    public void Pause()
    {
        if (paused || !CanPause) return;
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

    /// <summary>
    /// The pause menu's options button and the O key: the options open over the pause (a playing run
    /// pauses first), or close again.
    /// </summary>
    public void ShowOptions()
    {
        if (optionsView == null) return;
        if (!optionsView.IsOpen) Pause();
        optionsView.ToggleOptions();
    }

    public void Quit()
    {
        if (paused) Time.TimeScale = 1f;
        Scenes.Load("Start");
    }
}

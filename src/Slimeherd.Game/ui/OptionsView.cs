using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The options panel: pages of sliders and choices (music and sound volume among them) behind tabs, on a
/// panel that slides in and out. Its keys (the options, pause and back keys: O, P, Escape unless rebound) only work once back has been released in the
/// scene, so the Escape that opened the way here cannot close or open anything by accident; the options
/// button always works, and a panel opened in this scene can always be closed with Escape. Where a pause
/// menu lives, O belongs to it (opening the options there pauses the run).
/// </summary>
public sealed class OptionsView : Behaviour, IEscapePanel
{
    public const float SoundStep = 0.075f;

    private static readonly Vector2 OpenPosition = Vector2.Zero;
    private static readonly Vector2 ClosedPosition = new(90f, 0f);

    public UISlider? musicSlider;
    public UISlider? soundSlider;
    public RectTransform? options;

    /// <summary>The pages of rows, one shown at a time, and the tab of each.</summary>
    public List<SceneObject> pages = new();
    public List<GameButton> tabs = new();

    private bool optionsOpen;
    private bool canQuit;
    private float prevSoundStep;
    private int page;

    public bool IsOpen => optionsOpen;

    public bool CanQuit => canQuit;

    public int Page => page;

    public bool TakesEscape => optionsOpen;

    public int EscapeOrder => MenuKeys.OrderOf(Object);

    public override void Awake() => MenuKeys.Listen(Runtime, this);

    public override void OnDestroy() => MenuKeys.StopListening(Runtime, this);

    public override void Start()
    {
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            soundSlider?.SetValueWithoutNotify(audio.volume);
            // The slider shows the music level before the audio service's own factor.
            musicSlider?.SetValueWithoutNotify(audio.musVolume / AudioManager.MusicVolumeFactor);
            prevSoundStep = audio.volume;
        }
        var canvas = UILayout.CanvasOf(Object);
        if (canvas != null) canvas.WorldCamera = Runtime.Render.MainCamera;
    }

    public override void Update()
    {
        HandleKeys();
        Slide();
    }

    private void HandleKeys()
    {
        // A tap that goes down and up within one frame (a quick key, the pad's B) is a press too, once armed.
        var controls = Controls.Of(Runtime);
        bool escape = canQuit && MenuKeys.EscapePressedFor(Runtime, this);
        if (controls.KeyReleased(ControlAction.Back))
        {
            if (escape) ToggleOptions(false);
            canQuit = true;
            return;
        }
        if (!canQuit) return;
        if (controls.KeyPressed(ControlAction.Back))
        {
            if (escape) ToggleOptions(false);
        }
        else if (!NameInput.IsTypingIn(Runtime) && !MenuKeys.PauseTakesP(Runtime) &&
                 (controls.Pressed(ControlAction.Options) || controls.KeyPressed(ControlAction.Pause)))
        {
            ToggleOptions(!optionsOpen);
        }
    }

    /// <summary>Real frame time, so the panel also slides while the arena is paused.</summary>
    private void Slide()
    {
        if (options == null) return;
        var target = optionsOpen ? OpenPosition : ClosedPosition;
        options.AnchoredPosition = ExactMath.Lerp(options.AnchoredPosition, target, GameMath.Clamp01(Time.UnscaledDeltaTime * 10f));
    }

    public void ToggleOptions() => ToggleOptions(!optionsOpen);

    public void ToggleOptions(bool state)
    {
        AudioManager.Instance?.PlayEffectAt(16, Vector3.Zero, 1.5f);
        optionsOpen = state;
        if (state) canQuit = true;
        else BindingCapture.Of(Runtime).Cancel();
    }

    public void ChangeMusicVolume()
    {
        if (musicSlider == null || AudioManager.Instance is not { } audio) return;
        float v = musicSlider.Value;
        audio.curMusic.Volume = v;
        audio.ChangeMusicVolume(v);
    }

    public void ChangeSoundVolume()
    {
        if (soundSlider == null || AudioManager.Instance is not { } audio) return;
        float v = soundSlider.Value;
        if (MathF.Abs(v - prevSoundStep) > SoundStep)
        {
            var at = Runtime.Render.MainCamera?.Transform.Position ?? Vector3.Zero;
            audio.PlayEffectAt(2, at, 1.5f);
            prevSoundStep = v;
        }
        audio.volume = v;
    }

    public void EnableQuit() => canQuit = true;

    /// <summary>Shows page <paramref name="index"/> and marks its tab; the other pages hide, so focus steps only reach the shown rows.</summary>
    public void ShowPage(int index)
    {
        if (pages.Count == 0) return;
        page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Count; i++)
        {
            var face = tabs[i].bg?.Transform.Find("Face")?.Object.GetComponent<UIImage>();
            if (face != null) face.Color = i == page ? Content.Palette.SlimeRim : Content.Palette.Button;
        }
    }
}

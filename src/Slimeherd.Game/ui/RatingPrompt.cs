using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// The rate-this-game prompt: counts the game's events in the settings and, once enough have been
/// counted, asks for a rating when told to show itself. The answer is remembered: after "Rate" or
/// "Never" it never asks again; "Later" starts the count over (so does Escape). A singleton that
/// survives scene loads.
/// </summary>
public sealed class RatingPrompt : Behaviour, IEscapePanel
{
    public const string EventsKey = "RateEvents";
    public const string AnswerKey = "RateAnswer";
    public const string Rated = "rated";
    public const string Never = "never";

    /// <summary>Counted events before the prompt asks.</summary>
    public int eventsBeforeAsking = 3;

    public SceneObject? panel;

    public static RatingPrompt? Instance => Runtime.Current?.Services.Get<RatingPrompt>();

    public int CountedEvents => Settings.GetInt(EventsKey, 0);

    public string Answer => Settings.GetString(AnswerKey, "");

    public bool IsShown => panel is { ActiveSelf: true };

    public bool TakesEscape => IsShown;

    public int EscapeOrder => MenuKeys.OrderOf(panel);

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        KeepAlive();
        MenuKeys.Listen(Runtime, this);
        panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        Runtime.Services.Unregister(this);
        MenuKeys.StopListening(Runtime, this);
    }

    public override void Update()
    {
        if (MenuKeys.EscapePressedFor(Runtime, this)) Later();
    }

    public void CountEvent() => Settings.SetInt(EventsKey, CountedEvents + 1);

    /// <summary>Shows the prompt, if enough events were counted and the player has not answered for good.</summary>
    public void Show()
    {
        if (Answer is Rated or Never || CountedEvents < eventsBeforeAsking) return;
        panel?.SetActive(true);
    }

    public void Rate()
    {
        Settings.SetString(AnswerKey, Rated);
        Log.Info("thanks for rating Slimeherd");
        panel?.SetActive(false);
    }

    public void Later()
    {
        Settings.SetInt(EventsKey, 0);
        panel?.SetActive(false);
    }

    public void DontAskAgain()
    {
        Settings.SetString(AnswerKey, Never);
        panel?.SetActive(false);
    }
}

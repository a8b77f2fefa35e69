using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The leaderboard part of the result panel. The moment the panel is up, the Flock shows its play-again
/// and menu buttons: leaving never waits for a name or for the network. After a run with a score, a
/// stored name sends the run at once and the name entry shows that name for the player to change; with
/// no name stored it asks. Sending a name (Enter, OK, A on the letter picker) sends the run, and a
/// changed name sends the same run again under the new one. The rank line says where the save and the
/// rank stand, and an answer that comes after a continue only updates that line.
/// </summary>
public sealed class ResultNameEntry : Behaviour
{
    public const string SendingText = "SENDING SCORE...";
    public const string KeptText = "SCORE NOT SENT YET: IT WILL GO LATER";
    public const string RefusedText = "THE LEADERBOARD TURNED YOUR SCORE DOWN";
    public const string RankLoadingText = "LOADING RANK...";
    public const string RankFailedText = "YOUR RANK COULD NOT BE LOADED";
    public const string AskText = "Your name for the leaderboard";
    public const string SentText = "A new name and OK send it again";

    public Flock? flock;
    public NameInput? nameInput;

    /// <summary>Shows the name as it is typed, with its cursor (for a plain text display).</summary>
    public UIText? nameText;

    /// <summary>The prompt, the letter picker and its OK button, shown after a run with a score.</summary>
    public SceneObject? entry;

    public UIText? prompt;
    public LetterPicker? picker;
    public UIButton? okButton;

    /// <summary>Shown in the entry's place after a run without a score.</summary>
    public SceneObject? noScore;

    /// <summary>Where the save and the rank stand.</summary>
    public UIText? rankText;

    private bool submitted;
    private string sentName = "";
    private bool rankAsked;

    public bool Submitted => submitted;

    public override void Awake()
    {
        if (nameInput == null) return;
        nameInput.onUpdate = text =>
        {
            if (nameText != null) nameText.Text = text;
        };
        nameInput.onDone = OnNameDone;
        okButton?.OnClick.Add(() => nameInput.Submit());
    }

    /// <summary>The panel has just appeared: nothing is asked or sent yet.</summary>
    public override void OnEnable()
    {
        submitted = false;
        sentName = "";
        rankAsked = false;
        entry?.SetActive(false);
        noScore?.SetActive(false);
        if (rankText != null) rankText.Text = "";
        if (prompt != null) prompt.Text = AskText;
    }

    /// <summary>
    /// Run by the panel once it has appeared: the buttons come up, and after a run with a score the name is
    /// asked for (and the run sent at once under a stored name).
    /// </summary>
    public void Begin()
    {
        if (flock == null || !flock.dead) return;
        flock.Uploaded();
        var client = ScoreManager.Instance;
        if (flock.score <= 0 || nameInput == null || client == null)
        {
            noScore?.SetActive(true);
            return;
        }
        entry?.SetActive(true);
        nameInput.Ask();
        nameInput.TriggerUpdate();
        if (nameInput.TypedName.Length > 0) Send(nameInput.TypedName);
        // The keyboard and the pad start on the name; a mouse that moves takes the focus away.
        if (picker != null) Runtime.Events.Select(picker);
    }

    public override void Update()
    {
        if (nameInput != null && entry is { ActiveSelf: true } && !nameInput.IsAsking) nameInput.Ask();
        if (!submitted || ScoreManager.Instance is not { } client) return;
        if (!rankAsked && client.LastSave == ScoreManager.SaveState.Sent)
        {
            rankAsked = true;
            client.FindPlayerRank();
        }
        if (rankText != null) rankText.Text = StatusLine(client);
    }

    /// <summary>Where the run's save and the player's rank stand, in one line.</summary>
    public static string StatusLine(ScoreManager client) => client.LastSave switch
    {
        ScoreManager.SaveState.Kept => KeptText,
        ScoreManager.SaveState.Refused => RefusedText,
        ScoreManager.SaveState.Sent => client.Rank switch
        {
            ScoreManager.RankState.Known => client.GetRank(),
            ScoreManager.RankState.Failed => RankFailedText,
            _ => RankLoadingText,
        },
        _ => SendingText,
    };

    private void OnNameDone(string name)
    {
        if (name.Length == 0) return;
        bool fromFocus = picker != null && (Runtime.Events.Selected == (ISelectable)picker || Runtime.Events.Selected == (ISelectable?)okButton);
        if (!submitted) Send(name);
        else if (name != sentName) Resend(name);
        // A keyboard or pad player goes on to the buttons.
        if (fromFocus && flock?.againButton?.GetComponent<UIButton>() is { } again) Runtime.Events.Select(again);
    }

    /// <summary>Sends the run: its score and, as its level, the number of pickups eaten.</summary>
    private void Send(string name)
    {
        var client = ScoreManager.Instance;
        if (flock == null || client == null) return;
        submitted = true;
        sentName = name;
        rankAsked = false;
        if (prompt != null) prompt.Text = SentText;
        client.SubmitScore(name, flock.score, flock.eats);
    }

    private void Resend(string name)
    {
        sentName = name;
        rankAsked = false;
        ScoreManager.Instance?.SendUnderNewName(name);
    }
}

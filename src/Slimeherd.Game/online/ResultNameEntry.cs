using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The leaderboard part of the result panel. Once the panel is up after a run with a score, it asks for
/// the player's name (the stored one filled in); Enter sends the run to the leaderboard, and when the
/// client reports the upload done the Flock shows its buttons and the player's rank appears. After a run
/// without a score the buttons come at once, without asking.
/// </summary>
public sealed class ResultNameEntry : Behaviour
{
    public const string SendingText = "SENDING SCORE...";

    public Flock? flock;
    public NameInput? nameInput;

    /// <summary>Shows the name as it is typed, with its cursor.</summary>
    public UIText? nameText;

    /// <summary>The prompt and the name box, shown while the name is asked for.</summary>
    public SceneObject? entry;

    /// <summary>"SENDING SCORE...", then the rank text of the leaderboard client.</summary>
    public UIText? rankText;

    private bool uploaded;

    public override void Awake()
    {
        if (nameInput == null) return;
        nameInput.onUpdate = text =>
        {
            if (nameText != null) nameText.Text = text;
        };
        nameInput.onDone = Submit;
    }

    /// <summary>The panel has just appeared: nothing is asked yet.</summary>
    public override void OnEnable()
    {
        uploaded = false;
        entry?.SetActive(false);
        if (rankText != null) rankText.Text = "";
    }

    /// <summary>
    /// Run by the panel a moment after it appears: asks for the name after a run with a score, or lets
    /// the Flock show its buttons at once.
    /// </summary>
    public void Begin()
    {
        if (flock == null || !flock.dead) return;
        bool canSubmit = flock.score > 0 && nameInput != null && ScoreManager.Instance != null;
        if (!canSubmit)
        {
            flock.Uploaded();
            return;
        }
        entry?.SetActive(true);
        nameInput!.Ask();
        nameInput.TriggerUpdate();
    }

    public override void Update()
    {
        if (uploaded && rankText != null && ScoreManager.Instance is { } client) rankText.Text = client.GetRank();
    }

    /// <summary>Sends the run: its score and, as its level, the number of pickups eaten.</summary>
    private void Submit(string name)
    {
        entry?.SetActive(false);
        var client = ScoreManager.Instance;
        if (flock == null || client == null)
        {
            flock?.Uploaded();
            return;
        }
        if (rankText != null) rankText.Text = SendingText;
        client.onUploaded = OnUploaded;
        client.SubmitScore(name, flock.score, flock.eats);
    }

    private void OnUploaded()
    {
        uploaded = true;
        flock?.Uploaded();
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The leaderboard screen: one page in two columns (position and name, score), the next-page and quit
/// buttons, Escape to quit, and any other key, click or touch to start a run. The texts, pages and flags
/// come from the leaderboard client; this screen only drives it.
/// </summary>
public sealed class StarView : Behaviour
{
    public const string RunScene = "Main";
    public const float TransitionDelay = 1f;

    private static readonly (int Slot, float Volume)[] StartSounds = { (2, 0.713f), (1, 0.081f), (15, 1.0f), (20, 0.251f), (24, 0.332f) };

    public const string LoadingText = "LOADING...";
    public const string NoScoresText = "NO SCORES YET: BE THE FIRST!";
    public const string NoMoreScoresText = "NO MORE SCORES";
    public const string UnreachableText = "THE LEADERBOARD CAN'T BE REACHED";

    public UIText? names;
    public UIText? scores;
    // Says why the board is empty, so an empty board never looks broken.
    public UIText? status;
    public GameButton? moreButton;
    public GameButton? quitButton;

    private readonly HashSet<int> touchesLastFrame = new();
    private int page;
    private bool canTransition;

    public int Page => page;

    public bool CanTransition => canTransition;

    public override void Start()
    {
        Runtime.Screen.CursorVisible = true;
        AudioManager.Instance?.Highpass(false);
        ScoreManager.Instance?.LoadLeaderBoards(page);
        Invoke(nameof(EnableTransition), TransitionDelay);
    }

    public override void Update()
    {
        var client = ScoreManager.Instance;
        if (client != null)
        {
            if (names != null) names.Text = client.leaderBoardPositionsString;
            if (scores != null) scores.Text = client.leaderBoardScoresString;
        }
        if (status != null) status.Text = StatusText(client);
        if (Input.GetKeyDown(Key.Escape) && canTransition)
        {
            Quit();
            return;
        }
        if (AnyPress() && !ButtonHovered() && canTransition) StartRun();
    }

    public void LoadMore()
    {
        page++;
        if (ScoreManager.Instance is not { } client) return;
        if (client.endReached) page = 0;
        client.LoadLeaderBoards(page);
    }

    public void Quit() => Runtime.Quit();

    public void EnableTransition() => canTransition = true;

    /// <summary>One press starts one run: the screen stops listening once the change has begun.</summary>
    private void StartRun()
    {
        canTransition = false;
        if (AudioManager.Instance is { } audio)
            foreach (var (slot, volume) in StartSounds) audio.PlayEffectAt(slot, Vector3.Zero, volume);
        SceneChanger.Instance?.ChangeScene(RunScene);
    }

    private bool AnyPress()
    {
        bool touched = TouchBegan();
        return Input.AnyKeyDown || touched;
    }

    /// <summary>Whether a finger that was not on the screen last frame is on it now.</summary>
    private bool TouchBegan()
    {
        bool began = false;
        foreach (var touch in Input.Touches)
            if (!touchesLastFrame.Contains(touch.Id)) began = true;
        touchesLastFrame.Clear();
        foreach (var touch in Input.Touches) touchesLastFrame.Add(touch.Id);
        return began;
    }

    /// <summary>Nothing while the board shows rows; otherwise whether a page is coming, failed, or had no rows.</summary>
    private string StatusText(ScoreManager? client)
    {
        if (client == null) return UnreachableText;
        if (client.leaderBoardPositionsString.Length > 0) return "";
        if (client.IsLoadingPage) return LoadingText;
        if (client.LastPageFailed) return UnreachableText;
        return page == 0 ? NoScoresText : NoMoreScoresText;
    }

    private bool ButtonHovered() => (moreButton != null && moreButton.IsHovered()) || (quitButton != null && quitButton.IsHovered());
}

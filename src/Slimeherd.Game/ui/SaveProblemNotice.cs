using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Tells the player, once a session, that progress cannot be saved and where the game tried, as soon as a
/// write of the settings has failed: a small strip near the bottom of whichever scene is up, shown for a
/// few seconds of real time (a paused game does not keep it up).
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const float ShowSeconds = 8f;
    public const string Headline = "Progress cannot be saved!";

    private const string SaidKey = "save-problem-said";
    private const int LongestPath = 64;

    /// <summary>The strip, hidden until there is something to say.</summary>
    public SceneObject? panel;

    public UIText? text;

    private float shownFor = -1f;

    /// <summary>Whether the strip is up now.</summary>
    public bool IsShowing => shownFor >= 0f;

    public override void Start() => panel?.SetActive(false);

    public override void Update()
    {
        if (IsShowing)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor >= ShowSeconds) Hide();
            return;
        }
        if (Runtime.HostData.ContainsKey(SaidKey) || Settings.SaveProblem == null || panel == null || text == null) return;
        Runtime.HostData[SaidKey] = true;
        text.Text = Message(Settings.FilePath ?? "");
        panel.SetActive(true);
        shownFor = 0f;
        Log.Warn($"told the player that progress cannot be saved: {Settings.SaveProblem}");
    }

    private void Hide()
    {
        shownFor = -1f;
        panel?.SetActive(false);
        Enabled = false;
    }

    /// <summary>The headline, then the file the game tried to write, shortened in the middle when it is long.</summary>
    public static string Message(string path)
    {
        string shown = path.Length <= LongestPath ? path : path[..(LongestPath / 2 - 2)] + "..." + path[^(LongestPath / 2 - 1)..];
        return Headline + "\n" + TextUtils.TextWith("tried: " + shown, "#FFF8EC", 30);
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Tells the player, once a session, that progress cannot be saved and where the game tried, as soon as a
/// write of the settings has failed: on the message line of whichever scene is up when it happens.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const float ShowSeconds = 6f;
    public const string Headline = "Progress cannot be saved!";

    private const string SaidKey = "save-problem-said";
    private const int LongestPath = 64;

    public override void Update()
    {
        if (Runtime.HostData.ContainsKey(SaidKey))
        {
            Enabled = false;
            return;
        }
        if (Settings.SaveProblem == null || HudManager.Instance is not { } hud) return;
        Runtime.HostData[SaidKey] = true;
        hud.DisplayMessage(Message(Settings.FilePath ?? ""), ShowSeconds);
        Log.Warn($"told the player that progress cannot be saved: {Settings.SaveProblem}");
        Enabled = false;
    }

    /// <summary>The headline, then the file the game tried to write, shortened in the middle when it is long.</summary>
    public static string Message(string path)
    {
        string shown = path.Length <= LongestPath ? path : path[..(LongestPath / 2 - 2)] + "..." + path[^(LongestPath / 2 - 1)..];
        return Headline + "\n" + TextUtils.TextWith("tried: " + shown, 36);
    }
}

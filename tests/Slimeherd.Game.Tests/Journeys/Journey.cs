using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>
/// The walk every kind of player takes: loading, the start menu, a run to its end, a name, Play again, a
/// second run's end, Menu (past the sponsor card), the shop (a look bought and worn with the seeded
/// gems), the leaderboard (next page, back), the options (a volume raised, closed) and Quit.
/// </summary>
public static class Journey
{
    public const int SeededGems = 500;

    /// <summary>The look bought on the way, and what it costs.</summary>
    public const int Look = 1;

    /// <param name="serverUp">Whether the leaderboard answers: then the name and the runs are seen on the board.</param>
    public static void Walk(JourneyWalker walker, bool serverUp)
    {
        var player = walker.Player;
        walker.WaitForScreen("start menu", 900);
        walker.Idle(0.5f);

        player.Press(walker.Button("Play"));
        walker.PlayRunToItsEnd();
        var entry = walker.Runtime.Find<ResultNameEntry>()!;
        string? name = player.EnterName(entry);
        if (name != null) walker.WaitFor("the run to be sent", () => entry.Submitted, 60);
        if (serverUp && name != null) walker.WaitForServer("the rank", () => entry.rankText!.Text.StartsWith("YOU RANKED", StringComparison.Ordinal));
        var firstRun = walker.Flock;
        player.Press(firstRun.againButton!.GetComponent<UIButton>()!);
        walker.WaitFor("the next run", () => walker.Runtime.Find<Flock>() is { } next && next != firstRun && !next.dead);

        walker.PlayRunToItsEnd();
        entry = walker.Runtime.Find<ResultNameEntry>()!;
        if (name != null)
        {
            Assert.Equal(name, entry.nameInput!.TypedName);
            Assert.True(entry.Submitted, "the second run goes at once under the name given after the first");
        }
        if (serverUp && name != null) walker.WaitForServer("the second run's rank", () => entry.rankText!.Text.StartsWith("YOU RANKED", StringComparison.Ordinal));
        player.Press(walker.Flock.menuButton!.GetComponent<UIButton>()!);
        walker.WaitForScreen("sponsor card");
        player.Back(walker.Button("Close Ad"));
        walker.WaitForScreen("start menu");
        walker.Idle(0.5f);

        int gems = walker.Settings.GetInt(FoodShop.GemsKey);
        player.Press(walker.Button("Shop"));
        walker.WaitForScreen("shop", 60);
        player.Press(walker.Button("Look " + Look));
        var shop = walker.Runtime.Find<FoodShop>()!;
        Assert.Equal(Look, walker.Settings.GetInt(FoodShop.EquippedKey));
        Assert.Equal(gems - shop.PriceOf(Look), walker.Settings.GetInt(FoodShop.GemsKey));
        Assert.Equal((gems - shop.PriceOf(Look)).ToString(), walker.Runtime.Find<StartGame>()!.GemsWalletText!.Text);
        player.Back(walker.Button("Back"));
        walker.WaitForScreen("start menu", 60);

        player.Press(walker.Button("Leaderboard"));
        walker.WaitFor("the leaderboard", () => walker.Runtime.Find<StarView>() is { CanTransition: true } && walker.Screen == "leaderboard");
        var board = walker.Runtime.Find<StarView>()!;
        if (serverUp) walker.WaitForServer("the first page", () => !ScoreManager.Instance!.IsLoadingPage);
        if (serverUp && name != null) walker.WaitForServer("the player's row", () => board.rowNames.Any(r => r.Text.EndsWith(". " + name, StringComparison.Ordinal)));
        bool lastPage = ScoreManager.Instance!.endReached;
        player.Press(walker.Button("More"));
        Assert.Equal(lastPage ? 0 : 1, board.Page); // a board that fits one page shows its first page again
        Assert.Equal("leaderboard", walker.Screen);
        player.Back(walker.Button("Quit"));
        walker.WaitForScreen("start menu");
        walker.Idle(0.5f);

        var sound = walker.Find<UISlider>("Sound Slider");
        float volume = sound.Value;
        player.Press(walker.Button("Options"));
        walker.WaitForScreen("options", 60);
        walker.Idle(1f); // it slides in
        player.RaiseVolume(sound);
        Assert.True(sound.Value > volume, $"the volume went from {volume} to {sound.Value}");
        Assert.Equal(sound.Value, AudioManager.Instance!.volume);
        player.Back(walker.Button("Close"));
        walker.WaitForScreen("start menu", 60);
        walker.Idle(0.5f);

        player.Press(walker.Button("Quit"));
        walker.WaitForScreen("quit", 10);
    }
}

namespace Slimeherd.Game;

/// <summary>One page of the leaderboard as the server sends it: {"scores": [row, ...]}.</summary>
public sealed class LeaderBoard
{
    /// <summary>The rows of the page, in display order.</summary>
    public LeaderBoardScore[] scores = Array.Empty<LeaderBoardScore>();
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The day's run: the arena with the day's seed and the same look for everyone, on the day's board. The day
/// is taken when the run starts, so a run started before midnight (UTC) counts for the day it started. While
/// it plays, the ghost of the day's best attempt (or of a run picked on the day's board) plays beside it.
/// </summary>
public static class DailyScene
{
    public const string Name = "Daily";

    public static void Build(Runtime runtime)
    {
        var day = DailyRun.Today(runtime);
        // A replay of a day's run names its own seed; a run of the player's plays today's.
        if (!RunSession.SeedNamedForNextRun(runtime)) RunSession.UseSeedForNextRun(runtime, DailyRun.Seed(day));
        RunScene.Build(runtime, new Level(day));
    }

    private sealed class Level(DateOnly day) : RunLevel
    {
        public override string SceneName => Name;

        public override string BoardName => DailyRun.BoardName(day);

        public override Vector2 FloorHalfSize => MainScene.ArenaFloorHalfSize();

        public override void BuildWalls(Runtime runtime) => MainScene.BuildArena(runtime);

        public override void Join(Runtime runtime, Flock flock, Transform hud)
        {
            flock.fixedLook = DailyRun.Look;
            if (ReplayRuntime.PlaysReplay(runtime)) return;
            if (RunRecorder.Current(runtime) is { } recorder) recorder.Ended += replay => DailyGhosts.KeepIfBest(runtime, replay, day);
            if (GameOptions.Ghost.Get(runtime.Settings) == GameOptions.GhostOn && DailyGhosts.Load(runtime, day) is { } ghost)
                CreateGhost(runtime, ghost, hud);
        }
    }

    /// <summary>The ghost's outlines in the world and its score, small, beside the player's.</summary>
    private static void CreateGhost(Runtime runtime, Replay replay, Transform hud)
    {
        var top = new Vector2(0.5f, 1f);
        // Left of the player's score: the points just added fly out on its right.
        var score = HudBuilder.Text(runtime, hud, "Ghost Score", "", 40, top, new Vector2(1f, 1f), new Vector2(-300, -44), new Vector2(420, 50),
            TextAlignment.TopRight, Palette.ScoreText.WithAlpha(0.75f));
        var ghost = runtime.CreateObject("Ghost").AddComponent<DailyGhost>();
        ghost.replay = replay;
        ghost.scoreText = score;
        ghost.color = Color.White.WithAlpha(0.75f);
    }
}

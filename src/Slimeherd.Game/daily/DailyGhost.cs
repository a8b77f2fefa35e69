using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game;

/// <summary>
/// The ghost of an earlier attempt at the day's run, racing beside the player: its replay plays in a runtime
/// of its own (its own physics world, random numbers, clock and scene, no network), one tick for each tick of
/// the player's run while the run's clock goes, and this draws the outlines of its slimes, translucent, where
/// they are, and its score. Nothing of the ghost reaches the player's run: it reads the ghost's world and
/// writes only its own outlines and text.
/// </summary>
public sealed class DailyGhost : Behaviour
{
    public const int OutlinePoints = 24;
    public const float OutlineWidth = 0.09f;
    public const string ScorePrefix = "GHOST ";

    private static readonly Vector2[] UnitCircle = MakeCircle();

    public Replay? replay;
    public UIText? scoreText;
    private readonly ShownScore shownScore = new();
    public Color color = Color.White;

    private readonly List<LineRenderer> outlines = new();
    private readonly Vector3[] points = new Vector3[OutlinePoints];
    private Runtime? ghost;
    private RunRecorder? ghostRun;
    private Flock? ghostFlock;

    /// <summary>The ghost's run, while it plays.</summary>
    public Flock? GhostFlock => ghostFlock;

    /// <summary>The ghost's slimes outlined now.</summary>
    public int OutlinesShown { get; private set; }

    /// <summary>Ticks the ghost has played.</summary>
    public int Frames => ghostRun?.Frames ?? 0;

    public override void Start()
    {
        if (replay == null) return;
        ghost = ReplayRuntime.Create(replay, new GameLog { EchoToConsole = false });
        try
        {
            if (ReplayRuntime.Start(ghost, replay) && RunRecorder.Current(ghost) is { } recorder)
            {
                ghostRun = recorder;
                ghostFlock = ghost.Find<Flock>();
                Log.Info($"ghost: racing a run of score {replay.Claim.Score} ({replay.Claim.Frames} ticks)");
            }
            else
            {
                Log.Warn($"ghost: the run in '{replay.Scene}' cannot be played");
                EndGhost();
            }
        }
        finally
        {
            Runtime.Enter();
        }
    }

    public override void Update()
    {
        // The ghost keeps the run's pace: it waits while the run is paused.
        if (ghost != null && ghostRun != null && Time.DeltaTime > 0f && ghostRun.Frames < replay!.Claim.Frames)
        {
            try
            {
                ghost.Tick();
            }
            finally
            {
                Runtime.Enter();
            }
        }
        ShowOutlines();
        ShowScore();
    }

    public override void OnDestroy() => EndGhost();

    private void EndGhost()
    {
        ghostFlock = null;
        ghostRun = null;
        ghost?.Dispose();
        ghost = null;
        Runtime.Enter();
    }

    private void ShowOutlines()
    {
        var birds = ghostFlock?.birds;
        int shown = 0;
        if (birds != null && ghostRun!.Frames < replay!.Claim.Frames)
        {
            foreach (var bird in birds)
            {
                if (!bird.Exists()) continue;
                Outline(shown++, bird.Transform);
            }
        }
        for (int i = shown; i < outlines.Count; i++) outlines[i].Enabled = false;
        OutlinesShown = shown;
    }

    private void Outline(int index, Transform bird)
    {
        if (index == outlines.Count) outlines.Add(CreateOutline(index));
        var line = outlines[index];
        var middle = bird.Position;
        float radius = BirdFactory.Radius * MathF.Abs(bird.LossyScale.X);
        for (int i = 0; i < OutlinePoints; i++)
            points[i] = new Vector3(middle.X + UnitCircle[i].X * radius, middle.Y + UnitCircle[i].Y * radius, middle.Z - 0.05f);
        line.SetPositions(points);
        line.Color = color;
        line.Enabled = true;
    }

    private LineRenderer CreateOutline(int index)
    {
        var obj = Runtime.CreateObject($"Ghost Slime {index + 1}", Transform);
        var line = obj.AddComponent<LineRenderer>();
        line.Loop = true;
        line.Width = OutlineWidth;
        line.SortingOrder = 5;
        return line;
    }

    private void ShowScore()
    {
        if (scoreText == null || ghostFlock == null && replay == null) return;
        int score = ghostFlock?.score ?? replay!.Claim.Score;
        shownScore.Show(scoreText, score, ScorePrefix);
    }

    private static Vector2[] MakeCircle()
    {
        var circle = new Vector2[OutlinePoints];
        for (int i = 0; i < OutlinePoints; i++)
        {
            float angle = 2f * MathF.PI * i / OutlinePoints;
            circle[i] = new Vector2(ExactMath.Cos(angle), ExactMath.Sin(angle));
        }
        return circle;
    }
}

using System.Globalization;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Runs one game in the arena. Its object is the point the slimes steer to: every frame it jumps to
/// the pointer. It owns the group, places the first slime and the pickup, tests points for being
/// inside the arena, reports the group's focus and spread, and counts the score display up.
/// </summary>
public sealed class Flock : Behaviour, IEscapePanel
{
    public const float InsideRayLength = 100f;
    public const float FreeRadius = 1f;

    /// <summary>Draws before <see cref="GetPointInLevel"/> gives up on finding a free point.</summary>
    public const int MaxPointDraws = 2000;

    /// <summary>How far beyond a monster's body the slime of a continue must appear, so it is not swallowed at once.</summary>
    public const float ContinueMargin = 3f;

    /// <summary>Free points drawn for the slime of a continue before it settles for the one farthest from the monsters.</summary>
    public const int ContinueDraws = 40;

    /// <summary>Pixels the pointer must move after a continue before the group follows it again.</summary>
    public const float PointerWakeDistance = 3f;

    /// <summary>Half the size of the rectangle around the middle that free points are drawn from.</summary>
    public static readonly Vector2 DefaultPointArea = new(18f, 8f);

    private static readonly NumberFormatInfo ScoreFormat = MakeScoreFormat();
    private static readonly string NoFreePointCrowded = $"no free point found in {MaxPointDraws} draws; placing at a crowded point";
    private static readonly string NoFreePointMiddle = $"no free point found in {MaxPointDraws} draws; placing at the middle";

    public Template<Bird>? birdTemplate;
    public Template<Bird>[] Monsters = Array.Empty<Template<Bird>>();
    public int currentMonsterIndex;
    public int wallMask;
    public Slime? monster;
    public UIText? scoreText;
    private readonly ShownScore shownScoreText = new();
    public UIText? ResultScoreText;
    public UIText? GemsText;
    public UIText? multiText;
    public UIText? scoreAddText;
    public Transform? pickup;
    public Template<Slime>? monsterTemplate;
    public int eatLimit = 25;
    public GameButton? againButton;
    public GameButton? menuButton;
    public EffectCamera? effectCamera;
    public SceneObject? cursor;
    public Camera? cam;

    /// <summary>The look every slime of this run wears whatever the player equipped (the day's run: the same for everyone); null: the equipped one.</summary>
    public int? fixedLook;
    public List<Bird> birds = new();
    public int score;
    public int multi;
    public float shownScore;
    public bool warnedMonster;
    public int eats;
    public int monsterCount = 1;

    /// <summary>Continues given after a rewarded video in this run.</summary>
    public int continues;
    public bool canRestart;
    public bool dead;
    public SceneObject? GameOverPanel;

    /// <summary>The largest the group has been in this run (a continue included).</summary>
    public int slimesMax;

    /// <summary>See <see cref="DefaultPointArea"/>; the level sets its own.</summary>
    public Vector2 pointArea = DefaultPointArea;

    /// <summary>Where the group can walk, in a level whose walls can cut the ground apart (null: wherever is inside).</summary>
    public IWalkableGround? ground;

    /// <summary>Slimes look for neighbours through a grid of cells rather than the whole group; off gives the plain scan.</summary>
    public bool useNeighbourGrid = true;

    /// <summary>The whole group's steering is worked out at once as the first slime updates (off: each slime on its own).</summary>
    internal bool useSteeringPlan = true;

    private readonly NeighbourGrid grid = new();
    private readonly SteeringPlan steeringPlan = new();
    private long steeringPlannedFrame = -1;
    private int birdsVersion;
    internal readonly List<Bird> neighbourScratch = new();
    private readonly List<RaycastHit> rayHits = new();
    private readonly List<Vector3> crowdedDraws = new();
    // The slimes as they stand while a free point is drawn, to turn down draws that land on one without a query.
    internal bool useCrowdShortcut = true;
    private readonly NeighbourGrid crowd = new();
    private readonly List<Bird> crowdBirds = new();
    private float crowdReach = -1f;
    // After a continue placed away from the pointer, the group waits there until the pointer moves.
    private bool waitForPointer;
    private Vector2 restingPointer;

    /// <summary>The result panel's buttons are up: Escape returns to the menu.</summary>
    public bool TakesEscape => canRestart;

    public int EscapeOrder => MenuKeys.OrderOf(GameOverPanel);

    public override void Awake() => MenuKeys.Listen(Runtime, this);

    public override void OnDestroy() => MenuKeys.StopListening(Runtime, this);

    public override void Start()
    {
        currentMonsterIndex = fixedLook ?? Settings.GetInt("CURRENTMONSTER", 0);
        if (currentMonsterIndex < 0 || currentMonsterIndex >= Monsters.Length)
        {
            Log.Warn($"stored look {currentMonsterIndex} is not one of the {Monsters.Length} looks; using look 0");
            currentMonsterIndex = 0;
        }
        if (Monsters.Length > 0) birdTemplate = Monsters[currentMonsterIndex];
        AudioManager.Instance?.Lowpass(false);
        multi = 1;
        birds = new List<Bird>();
        cam = Runtime.Render.MainCamera;
        var start = Transform.Position;
        AddBird(CanPlaceAt(start, birds) ? start : GetPointInLevel());
        PlacePickup();
        UseCursor(true);
    }

    public override void Update()
    {
        FollowPointer();
        BoostOnClick();
        ReloadOnDevelopmentKey();
        if (LeaveOnEscape()) return;
        UpdateScoreDisplay();
    }

    private void FollowPointer()
    {
        if (cam == null || !cam.Exists()) return;
        var pointer = Input.PointerPosition;
        if (waitForPointer)
        {
            if (Vector2.Distance(pointer, restingPointer) < PointerWakeDistance) return;
            waitForPointer = false;
        }
        var world = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 10f));
        if (GameMath.IsFinite(world)) Transform.Position = world;
    }

    /// <summary>A click (left or right button) makes every ready slime dash, unless the run is over or the UI took it.</summary>
    private void BoostOnClick()
    {
        bool clicked = Input.GetPointerDown(0) || Input.GetPointerDown(1);
        if (!clicked || dead || Input.PointerTakenByUi) return;
        UseCursor(true);
        int ready = 0;
        foreach (var bird in birds)
            if (bird.canBoost) ready++;
        effectCamera?.BaseEffect(MathF.Min(ready * 0.03f, 0.5f));
        if (ready >= 1 && AudioManager.Instance is { } audio) audio.curMusic.Pitch = 1.2f;
        foreach (var bird in birds.ToArray()) bird.Boost();
    }

    private void ReloadOnDevelopmentKey()
    {
#if DEBUG
        if (Runtime.Options.Development && Input.GetKeyDown(Key.R) && !NameInput.IsTypingIn(Runtime)) Scenes.Load("Main");
#endif
    }

    /// <summary>Once the result panel's buttons are up, Escape returns to the menu (once); true in the frame it fires.</summary>
    private bool LeaveOnEscape()
    {
        if (!canRestart || !MenuKeys.EscapePressedFor(Runtime, this)) return false;
        canRestart = false;
        SceneChanger.Instance?.ChangeScene("Start");
        return true;
    }

    private void UpdateScoreDisplay()
    {
        float gap = score - shownScore;
        float step = MathF.Max(20f, gap) * Time.DeltaTime * 2f;
        shownScore = GameMath.MoveTowards(shownScore, score, step);
        if (scoreText != null) shownScoreText.Show(scoreText, (long)MathF.Round(shownScore, MidpointRounding.ToEven));
    }

    public void AddBird() => AddBird(Transform.Position);

    /// <summary>Puts the pickup down at a new free point.</summary>
    private void PlacePickup()
    {
        if (pickup != null) PlacePickup(pickup);
    }

    /// <summary>Puts <paramref name="placed"/> down at a new free point, where it is drawn at once rather than slid to.</summary>
    internal void PlacePickup(Transform placed)
    {
        placed.Position = GetPointInLevel();
        placed.MarkTeleported();
    }

    public void AddBird(Vector3 pos)
    {
        if (birdTemplate == null) return;
        var bird = birdTemplate.Instantiate(Runtime);
        bird.flock = this;
        bird.cam = effectCamera;
        bird.Transform.Position = pos;
        bird.Transform.MarkTeleported();
        bird.Transform.LocalScale *= Random.Range(0.9f, 1.1f);
        birds.Add(bird);
        birdsVersion++;
        slimesMax = Math.Max(slimesMax, birds.Count);
        EffectManager.Instance?.AddEffect(4, pos);
    }

    /// <summary>Scores one eaten pickup: the multiplier × the group × the pickups eaten × the monsters squared.</summary>
    public void AddScore()
    {
        eats++;
        // Worked out in 64 bits and held at the largest score: a long run must never wrap into a negative score.
        long product = (long)multi * birds.Count * eats * monsterCount * monsterCount;
        int added = (int)Math.Min(product, int.MaxValue);
        score = (int)Math.Min((long)score + added, int.MaxValue);
        if (scoreAddText != null) scoreAddText.Text = "+" + added;
        if (multiText != null) multiText.Text = "x" + multi;
        if (scoreAddText != null) Tweener.Instance?.ScaleTo(scoreAddText.Transform, Vector3.One, 0.3f, 0f, TweenEasings.BounceEaseOut);
        multi++;
        if (score > 10)
        {
            if (!warnedMonster && monster != null)
            {
                monster.Object.SetActive(true);
                warnedMonster = true;
            }
            if (score > 500 && monster != null) monster.speed = 1f;
        }
        CancelInvoke(nameof(HideAdditional));
        Invoke(nameof(HideAdditional), 1f);
    }

    public void HideAdditional()
    {
        if (scoreAddText != null) Tweener.Instance?.ScaleTo(scoreAddText.Transform, Vector3.Zero, 0.2f, 0f, TweenEasings.QuadraticEaseIn);
    }

    /// <summary>Calls a further monster into the arena one second from now (a later call replaces a pending one).</summary>
    public void SpawnMonster()
    {
        CancelInvoke(nameof(DoSpawn));
        Invoke(nameof(DoSpawn), 1f);
    }

    public void DoSpawn()
    {
        if (monsterTemplate == null) return;
        var made = monsterTemplate.Instantiate(Runtime);
        made.RandomizeSpawn();
        made.target = Transform;
        monsterCount++;
    }

    public void RemoveBird(Bird bird)
    {
        if (birds.Remove(bird)) birdsVersion++;
        multi = 1;
        if (multiText != null) multiText.Text = "x1";
        CheckForEnd();
    }

    public List<Bird> GetBirds() => birds;

    /// <summary>The slimes near <paramref name="bird"/> that may count for its steering, in the group's order.</summary>
    internal void CollectNeighbours(Bird bird, List<Bird> into)
    {
        grid.Refresh(birds, Time.FrameCount, birdsVersion);
        grid.Collect(bird, birds, into);
    }

    /// <summary>
    /// The force the tick's steering plan found for <paramref name="bird"/>, made with the first slime to ask in a
    /// tick. False where the plan does not hold for it (then it steers on its own, from the group as it is now).
    /// </summary>
    internal bool PlannedSteering(Bird bird, out Vector2 force)
    {
        force = default;
        if (!useSteeringPlan) return false;
        long frame = Time.FrameCount;
        var point = Transform.Position;
        if (steeringPlannedFrame != frame)
        {
            // Made once a tick: a later plan would start from slimes that have already capped their speed.
            steeringPlannedFrame = frame;
            // Refreshed whether the plan reads it or not: a slime that steers the plain way later in the tick reads
            // the grid as it stood when the plan was made.
            if (useNeighbourGrid) grid.Refresh(birds, frame, birdsVersion);
            var planGrid = useNeighbourGrid && birds.Count >= SteeringPlan.GridFrom ? grid : null;
            steeringPlan.Prepare(birds, planGrid, frame, birdsVersion, point, Time.DeltaTime, Runtime.Options.SimulationThreads);
        }
        return steeringPlan.TryGetForce(bird, birds, frame, birdsVersion, point, out force);
    }

    /// <summary>Pieces the last steering plan was cut into (1: worked out on the tick's thread alone).</summary>
    internal int SteeringChunks => steeringPlan.LastChunks;

    /// <summary>Whether the point is free and inside the arena's walls.</summary>
    public bool IsInside(Vector3 pos) => IsFree(pos) && IsInsideWalls(pos);

    /// <summary>Whether a slime or the pickup may go at the point: it is inside, free, and the group can walk there.</summary>
    private bool CanPlaceAt(Vector3 pos, IReadOnlyList<Bird> group) =>
        (ground?.ReachFrom(group)?.Contains(pos) ?? true) && IsInside(pos);

    /// <summary>No collider within <see cref="FreeRadius"/>. Tested first: in a crowded arena it fails at once, sparing the long ray.</summary>
    private bool IsFree(Vector3 pos)
    {
        return !Physics.OverlapsAny(pos.XY(), FreeRadius, LayerMask.Everything);
    }

    /// <summary>A ray upward crosses the walls an odd number of times.</summary>
    private bool IsInsideWalls(Vector3 pos)
    {
        Physics.RaycastAll(pos.XY(), Vector2.UnitY, InsideRayLength, wallMask, rayHits);
        return rayHits.Count % 2 == 1;
    }

    public Vector3 GetRandomPoint()
    {
        float x = Random.Range(-pointArea.X, pointArea.X);
        float y = Random.Range(-pointArea.Y, pointArea.Y);
        return new Vector3(x, y, 0f);
    }

    /// <summary>
    /// A random free point inside the arena, where the group can walk. After <see cref="MaxPointDraws"/> failed
    /// draws it settles for the last draw inside the walls (even if something is near), or the middle of the arena.
    /// </summary>
    public Vector3 GetPointInLevel() => GetPointInLevel(birds);

    /// <summary><see cref="GetPointInLevel()"/>, reachable from <paramref name="group"/> (from the level's main ground when it is empty).</summary>
    public Vector3 GetPointInLevel(IReadOnlyList<Bird> group)
    {
        var reach = ground?.ReachFrom(group);
        if (TryDrawFreePoint(reach, out var point)) return point;
        // A group squeezed onto a scrap of ground too small for a free point: the level's main ground will do.
        if (reach != null && group.Count > 0 && TryDrawFreePoint(ground!.ReachFrom(Array.Empty<Bird>()), out point)) return point;
        Vector3? insideWalls = LastInsideWalls(crowdedDraws);
        // A packed arena lands here on every pickup: the message is made once, not on each call.
        Log.Once("flock:no-free-point", LogLevel.Warning, insideWalls.HasValue ? NoFreePointCrowded : NoFreePointMiddle);
        return insideWalls ?? Vector3.Zero;
    }

    /// <summary>Up to <see cref="MaxPointDraws"/> draws for a free point inside the walls (and within <paramref name="reach"/>).</summary>
    private bool TryDrawFreePoint(GroundReach? reach, out Vector3 point)
    {
        crowdedDraws.Clear();
        crowdReach = -1f;
        for (int i = 0; i < MaxPointDraws; i++)
        {
            point = GetRandomPoint();
            if (reach != null && !reach.Contains(point)) continue;
            if (SurelyOnASlime(point)) crowdedDraws.Add(point);
            else if (!IsFree(point))
            {
                crowdedDraws.Add(point);
                if (crowdReach < 0f && useCrowdShortcut) GatherCrowd();
            }
            else if (IsInsideWalls(point)) return true;
        }
        point = default;
        return false;
    }

    /// <summary>
    /// Whether a slime's round body certainly covers part of the free circle at the point, so the physics would
    /// not call it free either. In a crowd most draws land on a slime, and this spares their physics queries.
    /// </summary>
    private bool SurelyOnASlime(Vector3 point) => crowdReach > 0f && crowd.AnyWithin(point.XY(), crowdReach);

    /// <summary>Sorts the slimes into cells once a draw has missed, with the distance at which the smallest still touches.</summary>
    private void GatherCrowd()
    {
        crowdBirds.Clear();
        float smallest = float.MaxValue;
        foreach (var bird in birds)
        {
            var circle = bird.GetComponent<CircleCollider>();
            if (circle == null || !circle.IsActiveAndEnabled || circle.Offset != Vector2.Zero) continue;
            var scale = bird.Transform.LossyScale;
            smallest = MathF.Min(smallest, circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
            crowdBirds.Add(bird);
        }
        // A hair short of touching, so rounding can never claim a touch the physics does not see.
        crowdReach = crowdBirds.Count > 0 ? (FreeRadius + smallest) * 0.99f : 0f;
        crowd.Rebuild(crowdBirds);
    }

    /// <summary>The last of <paramref name="draws"/> inside the walls (a free draw that failed was outside them).</summary>
    private Vector3? LastInsideWalls(List<Vector3> draws)
    {
        for (int i = draws.Count - 1; i >= 0; i--)
            if (IsInsideWalls(draws[i])) return draws[i];
        return null;
    }

    public Vector3 GetFocusPoint()
    {
        var sum = Transform.Position;
        foreach (var bird in birds) sum += bird.Transform.Position;
        if (pickup != null) sum += pickup.Position;
        return sum / (birds.Count + 2);
    }

    public float GetMaxDistance()
    {
        var own = Transform.Position;
        float max = 0f;
        foreach (var bird in birds) max = MathF.Max(max, Vector3.Distance(own, bird.Transform.Position));
        float toPickup = pickup != null ? Vector3.Distance(own, pickup.Position) : 0f;
        return MathF.Max(max, toPickup);
    }

    public void UseCursor(bool state)
    {
        cursor?.SetActive(state);
        Runtime.Screen.CursorVisible = !state;
    }

    public static string FormatScore(long score) => score.ToString("#,0", ScoreFormat);

    public void CheckForEnd()
    {
        CancelInvoke(nameof(CheckForEnd));
        CancelInvoke(nameof(GameOver));
        if (birds.Count > 0) Invoke(nameof(CheckForEnd), 2f);
        else Invoke(nameof(GameOver), 1f);
    }

    /// <summary>Ends the run: the result texts, the gems of the whole score so far into the wallet, the result panel.</summary>
    public void GameOver()
    {
        RatingPrompt.Instance?.CountEvent();
        UseCursor(false);
        dead = true;
        if (ResultScoreText != null) ResultScoreText.Text = "Score: " + score.ToString(CultureInfo.InvariantCulture);
        int gems = score / 1000;
        if (GemsText != null) GemsText.Text = "Reward: " + gems.ToString(CultureInfo.InvariantCulture) + " <sprite=0>";
        FoodShop.AddGems(Settings, gems);
        GameOverPanel?.SetActive(true);
        CancelInvoke(nameof(CheckForEnd));
        Log.Info(RunSummary.Ended(this));
    }

    /// <summary>The result panel is up: its play-again and menu buttons appear and the rank is looked up, once.</summary>
    public void Uploaded()
    {
        if (canRestart) return;
        againButton?.appearer?.Show();
        menuButton?.appearer?.Show();
        ScoreManager.Instance?.FindPlayerRank();
        canRestart = true;
    }

    /// <summary>Starts a rewarded video; a watched one continues the run.</summary>
    public void RewardAd()
    {
        Log.Info("ADS LAUNCHED");
        if (Advertising.Instance is { } ads) ads.ShowRewardedVideo(OnRewardedVideoClosed);
        else Log.Warn("no advertising service: no rewarded video");
    }

    private void OnRewardedVideoClosed(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        if (completed) GiveReward();
        else HudManager.Instance?.DisplayMessage("Video skipped: no continue");
    }

    /// <summary>
    /// Continues the run with one slime, keeping the score. A continued run is a run again: it boosts,
    /// Escape does not leave mid-run, and its next end shows the buttons and looks the rank up anew.
    /// </summary>
    public void GiveReward()
    {
        Log.Info("Given");
        continues++;
        GameOverPanel?.SetActive(false);
        multi = 1;
        birds = new List<Bird>();
        cam = Runtime.Render.MainCamera;
        var start = ContinuePoint();
        AddBird(start);
        HoldUntilPointerMoves(start);
        PlacePickup();
        UseCursor(true);
        dead = false;
        canRestart = false;
        againButton?.appearer?.Hide();
        menuButton?.appearer?.Hide();
        HudManager.Instance?.DisplayMessage("Keep going!");
    }

    /// <summary>
    /// Where the slime of a continue appears: at the pointer when it is inside, free, on the main ground and
    /// out of every monster's reach; otherwise at a free point out of their reach (the pointer usually rests
    /// on the Continue button in the middle of the screen, where a monster that ended the run tends to be).
    /// </summary>
    private Vector3 ContinuePoint()
    {
        var monsters = Runtime.FindAll<Slime>();
        var start = Transform.Position;
        if (CanPlaceAt(start, birds) && MonsterClearance(start, monsters) > ContinueMargin) return start;
        var best = Vector3.Zero;
        float bestClearance = float.NegativeInfinity;
        for (int i = 0; i < ContinueDraws; i++)
        {
            var point = GetPointInLevel(birds);
            float clearance = MonsterClearance(point, monsters);
            if (clearance > ContinueMargin) return point;
            if (clearance <= bestClearance) continue;
            best = point;
            bestClearance = clearance;
        }
        return best;
    }

    /// <summary>
    /// Keeps the group's point on a continue's slime placed away from the pointer, until the player moves the
    /// pointer: it still rests where the Continue button was, and a monster that waited there would swallow
    /// the slime as it ran to it.
    /// </summary>
    private void HoldUntilPointerMoves(Vector3 start)
    {
        if (Vector2.Distance(start.XY(), Transform.Position.XY()) < 0.01f) return;
        Transform.Position = new Vector3(start.X, start.Y, Transform.Position.Z);
        Transform.MarkTeleported();
        restingPointer = Input.PointerPosition;
        waitForPointer = true;
    }

    /// <summary>How far the point lies outside the nearest monster's body (infinity with no monster about).</summary>
    private static float MonsterClearance(Vector3 point, List<Slime> monsters)
    {
        float clearance = float.PositiveInfinity;
        foreach (var monster in monsters)
            clearance = MathF.Min(clearance, Vector2.Distance(point.XY(), monster.Middle.XY()) - monster.Reach);
        return clearance;
    }

    /// <summary>Bound to the result panel; does nothing.</summary>
    public void Send()
    {
    }

    private static NumberFormatInfo MakeScoreFormat()
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = " ";
        return format;
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game;

/// <summary>
/// Keeps monsters from striking unseen: each monster wholly outside the view shows as an arrow at the edge of
/// the screen, pointing at it and growing as it nears; and a monster about to come (the run's first one
/// waking, or a further one called in) is announced with a message and a warning sound before it is there.
/// Lives on the run's HUD canvas, whose units it places the arrows in.
/// </summary>
public sealed class MonsterRadar : Behaviour
{
    public const string ComingMessage = "A MONSTER IS COMING!";

    /// <summary>Canvas units between an arrow's middle and the screen's edge.</summary>
    public const float EdgeMargin = 70f;

    public const float ArrowSize = 96f;

    /// <summary>A second announcement within this many real seconds of the last is not made (two monsters called at once).</summary>
    public const float AnnounceGap = 1.5f;

    private const int FramesBetweenLookups = 15;

    public Flock? flock;
    public Sprite? arrowSprite;

    private readonly List<Slime> monsters = new();
    private readonly List<UIImage> arrows = new();
    private Color arrowColour = Color.White;
    private long nextLookup;
    private bool spawnWasPending;
    private bool firstWasAwake;
    private int monstersCalled;
    private float sinceAnnounce = float.PositiveInfinity;

    /// <summary>How many arrows show now.</summary>
    public int ShownArrows { get; private set; }

    public IReadOnlyList<UIImage> Arrows => arrows;

    public int Announcements { get; private set; }

    public override void Start() => PaletteSwatch.Attach(Object, p => arrowColour = p.MonsterBody.MixedWith(Color.White, 0.1f));

    public override void LateUpdate()
    {
        sinceAnnounce += Time.UnscaledDeltaTime;
        WatchForArrivals();
        PlaceArrows();
    }

    private void WatchForArrivals()
    {
        if (flock == null) return;
        bool pending = flock.IsInvoking(nameof(Flock.DoSpawn));
        bool firstAwake = flock.monster.Exists() && flock.monster!.Object.ActiveInHierarchy;
        if ((pending && !spawnWasPending) || (firstAwake && !firstWasAwake)) Announce();
        // A monster woke or came: look for it now rather than at the next round of looking.
        if (firstAwake != firstWasAwake || flock.monsterCount != monstersCalled) nextLookup = 0;
        spawnWasPending = pending;
        firstWasAwake = firstAwake;
        monstersCalled = flock.monsterCount;
    }

    private void Announce()
    {
        if (sinceAnnounce < AnnounceGap || flock is { dead: true }) return;
        sinceAnnounce = 0f;
        Announcements++;
        HudManager.Instance?.DisplayMessage(ComingMessage, 1.5f);
        var at = Runtime.Render.MainCamera?.Transform.Position ?? Vector3.Zero;
        AudioManager.Instance?.PlayEffectAt(18, at, 0.6f, false);
    }

    private void PlaceArrows()
    {
        ShownArrows = 0;
        var camera = Runtime.Render.MainCamera;
        var canvas = UILayout.CanvasOf(Object);
        if (camera != null && canvas != null)
        {
            var size = new Vector2(canvas.Rect.Width, canvas.Rect.Height);
            foreach (var monster in LiveMonsters())
                if (TryPlace(camera, monster, size, out var at, out float angle, out float scale)) Show(at, angle, scale);
        }
        for (int i = ShownArrows; i < arrows.Count; i++) arrows[i].Enabled = false;
    }

    /// <summary>Where the arrow of <paramref name="monster"/> goes, in canvas units from the bottom left; false while any of it is in view.</summary>
    public static bool TryPlace(Camera camera, Slime monster, Vector2 canvasSize, out Vector2 at, out float angle, out float scale)
    {
        at = default;
        angle = 0f;
        scale = 1f;
        var v = camera.WorldToViewportPoint(monster.Middle);
        float height = camera.OrthographicSize * 2f;
        float reach = monster.Reach;
        var half = new Vector2(reach / (height * camera.Aspect), reach / height);
        if (!GameMath.IsFinite(v.XY())) return false;
        if (v.X + half.X > 0f && v.X - half.X < 1f && v.Y + half.Y > 0f && v.Y - half.Y < 1f) return false;

        var middle = canvasSize / 2f;
        var toward = (v.XY() - new Vector2(0.5f, 0.5f)) * canvasSize;
        if (toward.LengthSquared() < 1e-6f) return false;
        var room = middle - new Vector2(EdgeMargin, EdgeMargin);
        float t = MathF.Min(room.X / MathF.Max(MathF.Abs(toward.X), 1e-4f), room.Y / MathF.Max(MathF.Abs(toward.Y), 1e-4f));
        at = middle + toward * MathF.Min(t, 1f);
        angle = ExactMath.Atan2(toward.Y, toward.X) * GameMath.Rad2Deg;
        // Full size at the edge of the view, shrinking to 0.6 of it a view's height beyond.
        float beyond = MathF.Max(MathF.Abs(v.X - 0.5f) * camera.Aspect, MathF.Abs(v.Y - 0.5f)) - 0.5f;
        scale = 1f - 0.4f * GameMath.Clamp01(beyond);
        return true;
    }

    private void Show(Vector2 at, float angle, float scale)
    {
        if (ShownArrows == arrows.Count) arrows.Add(NewArrow());
        var arrow = arrows[ShownArrows++];
        arrow.Enabled = true;
        arrow.Color = arrowColour;
        var rect = arrow.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = at;
        // A gentle beat, so the eye finds it.
        float beat = 1f + 0.08f * ExactMath.Sin(Time.UnscaledTime * 9f);
        rect.SizeDelta = new Vector2(ArrowSize, ArrowSize) * scale * beat;
        arrow.Transform.LocalAngle = angle;
    }

    private UIImage NewArrow()
    {
        var obj = Runtime.CreateObject("Monster Arrow", Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = obj.AddComponent<UIImage>();
        image.Sprite = arrowSprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private List<Slime> LiveMonsters()
    {
        if (Time.FrameCount >= nextLookup)
        {
            nextLookup = Time.FrameCount + FramesBetweenLookups;
            monsters.Clear();
            var markers = MonsterRoster.For(Runtime).Live;
            for (int i = 0; i < markers.Count; i++)
                if (markers[i].GetComponent<Slime>() is { } slime) monsters.Add(slime);
        }
        monsters.RemoveAll(m => !m.Exists() || !m.Object.ActiveInHierarchy);
        return monsters;
    }
}

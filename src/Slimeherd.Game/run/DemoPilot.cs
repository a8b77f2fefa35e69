using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Plays by itself for unattended runs: it moves the pointer the way a player's hand would, toward
/// the pickup and around monsters, and clicks now and then. It has its own random numbers so it
/// never changes the game's. It aims at points in the world through the camera (which leaves the
/// shake out) and moves its hand in fractions of the window, and the pointer lands on a grid of
/// 1/<see cref="PointerGrid"/> of the window's width and height: a pixel on that grid turns back into
/// exactly the same fraction at any window size, so a demo plays the same run in any window.
/// </summary>
public sealed class DemoPilot : IInputSource
{
    /// <summary>How fast the hand moves the pointer, in screen heights per second.</summary>
    public const float HandSpeed = 1.4f;

    public const float DangerRadius = 7f;

    /// <summary>Steps of the pointer across the window (a power of two below 2^10, so every step is an exact pixel value).</summary>
    public const int PointerGrid = 1024;

    private readonly Runtime runtime;
    private readonly IInputSource inner;
    private readonly GameRandom random;
    private Flock? flock;
    private long nextLookup;
    private float nextClick = 2f;
    // Where the hand is, in screen heights from the bottom left (x runs to the window's aspect ratio).
    private Vector2 hand;
    private bool placed;
    private Vector2 wander;

    public DemoPilot(Runtime runtime, IInputSource inner)
    {
        this.runtime = runtime;
        this.inner = inner;
        random = new GameRandom(runtime.Random.Seed ^ 0x5eed_d3e0UL);
    }

    public void Poll(InputState state, ScreenInfo screen)
    {
        inner.Poll(state, screen);
        float aspect = (float)screen.Width / screen.Height;
        var target = ChooseTarget(aspect);
        if (target is null) return;
        if (!placed)
        {
            hand = new Vector2(aspect / 2f, 0.5f);
            placed = true;
        }
        const float dt = GameClock.TickSeconds;
        hand = GameMath.MoveTowards(hand, target.Value, HandSpeed * dt);
        state.Current.PointerPosition = OnGrid(hand, aspect, screen);
        MaybeClick(state, dt);
    }

    /// <summary>The pixel of the grid step nearest to the hand.</summary>
    private static Vector2 OnGrid(Vector2 hand, float aspect, ScreenInfo screen)
    {
        float x = MathF.Round(hand.X / aspect * PointerGrid) / PointerGrid;
        float y = MathF.Round(hand.Y * PointerGrid) / PointerGrid;
        return new Vector2(x * screen.Width, y * screen.Height);
    }

    /// <summary>Where the hand heads, in screen heights, kept on the window.</summary>
    private Vector2? ChooseTarget(float aspect)
    {
        var camera = runtime.Render.MainCamera;
        var group = FindFlock();
        if (camera == null || group == null || group.pickup == null) return null;
        var goal = Route(group, group.pickup.Position);
        goal += Avoidance(group.Transform.Position);
        if (runtime.Clock.FrameCount % 90 == 0) wander = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
        goal += new Vector3(wander, 0f);
        var viewport = camera.WorldToViewportPoint(goal);
        return new Vector2(Math.Clamp(viewport.X, 0f, 1f) * aspect, Math.Clamp(viewport.Y, 0f, 1f));
    }

    /// <summary>Where a cave's walls stand between the group and the goal, the next turn of the way round them.</summary>
    private static Vector3 Route(Flock group, Vector3 goal)
    {
        var birds = group.GetBirds();
        if (group.ground == null || birds.Count == 0) return goal;
        var middle = Vector3.Zero;
        foreach (var bird in birds) middle += bird.Transform.Position;
        return group.ground.NextWaypoint(middle / birds.Count, goal);
    }

    /// <summary>A push away from every monster near the pointer point, stronger when closer.</summary>
    private Vector3 Avoidance(Vector3 from)
    {
        var push = Vector3.Zero;
        foreach (var monster in runtime.FindAll<Monster>())
        {
            var away = from - monster.Transform.Position;
            away.Z = 0f;
            float dist = away.Length();
            if (dist < 0.01f || dist > DangerRadius) continue;
            push += away / dist * (DangerRadius - dist) * 1.5f;
        }
        return push;
    }

    private void MaybeClick(InputState state, float dt)
    {
        nextClick -= dt;
        if (nextClick > 0f) return;
        nextClick = random.Range(1.5f, 4f);
        state.Current.PointerPressed[0] = true;
        state.Current.PointerReleased[0] = true;
    }

    private Flock? FindFlock()
    {
        if (flock.Exists()) return flock;
        if (runtime.Clock.FrameCount < nextLookup) return null;
        nextLookup = runtime.Clock.FrameCount + 30;
        flock = runtime.Find<Flock>();
        return flock;
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Plays by itself for unattended runs: it moves the pointer the way a player's hand would, toward
/// the pickup and around monsters, and clicks now and then. It has its own random numbers so it
/// never changes the game's.
/// </summary>
public sealed class DemoPilot : IInputSource
{
    /// <summary>How fast the hand moves the pointer, in screen heights per second.</summary>
    public const float HandSpeed = 1.4f;

    public const float DangerRadius = 7f;

    private readonly Runtime runtime;
    private readonly IInputSource inner;
    private readonly GameRandom random;
    private Flock? flock;
    private long nextLookup;
    private float nextClick = 2f;
    private Vector2 pointer;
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
        var target = ChooseTarget(screen);
        if (target is null) return;
        if (!placed)
        {
            pointer = new Vector2(screen.Width / 2f, screen.Height / 2f);
            placed = true;
        }
        float dt = MathF.Min(runtime.Clock.UnscaledDeltaTime, 0.1f);
        if (dt <= 0f) dt = 1f / 60f;
        pointer = GameMath.MoveTowards(pointer, target.Value, HandSpeed * screen.Height * dt);
        state.Current.PointerPosition = pointer;
        MaybeClick(state, dt);
    }

    private Vector2? ChooseTarget(ScreenInfo screen)
    {
        var camera = runtime.Render.MainCamera;
        var group = FindFlock();
        if (camera == null || group == null || group.pickup == null) return null;
        var goal = Route(group, group.pickup.Position);
        goal += Avoidance(group.Transform.Position);
        if (runtime.Clock.FrameCount % 90 == 0) wander = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
        goal += new Vector3(wander, 0f);
        var screenPoint = camera.WorldToScreenPoint(goal);
        return new Vector2(Math.Clamp(screenPoint.X, 0, screen.Width), Math.Clamp(screenPoint.Y, 0, screen.Height));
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

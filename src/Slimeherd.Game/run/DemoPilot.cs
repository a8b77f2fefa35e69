using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Plays by itself for unattended runs, as a player with only a mouse would: it moves the pointer the
/// way a hand would, toward the pickup and around monsters, and clicks now and then. When a run ends it
/// enters no name, looks at the result a moment and clicks "Play again", so runs follow one another.
/// It only ever moves the pointer and presses its button, on top of the devices' input, and it has its
/// own random numbers so it never changes the game's.
/// </summary>
public sealed class DemoPilot : IInputSource
{
    /// <summary>How fast the hand moves the pointer, in screen heights per second.</summary>
    public const float HandSpeed = 1.4f;

    public const float DangerRadius = 7f;

    /// <summary>Seconds the pilot looks at the result panel's buttons before it presses "Play again".</summary>
    public const float ReadResultSeconds = 1.5f;

    /// <summary>How close (pixels) the hand must be to a button before it clicks.</summary>
    public const float ClickReach = 4f;

    /// <summary>
    /// Seconds without a pickup over which the pilot's caution fades to nothing: like a hungry player it
    /// takes more risks the longer it goes without food, so a monster parked by the pickup cannot hold a
    /// run up for ever.
    /// </summary>
    public const float PatienceSeconds = 20f;

    private readonly Runtime runtime;
    private readonly IInputSource inner;
    private readonly GameRandom random;
    private readonly GroupLead lead = new();
    private Flock? flock;
    private long nextLookup;
    private float nextClick = 2f;
    private Vector2 pointer;
    private bool placed;
    private Vector2 wander;
    private bool buttonDown;
    private float resultSeenFor;
    private Flock? pressedAgainFor;
    private int eatsSeen = -1;
    private float hungryFor;

    public DemoPilot(Runtime runtime, IInputSource inner)
    {
        this.runtime = runtime;
        this.inner = inner;
        random = new GameRandom(runtime.Random.Seed ^ 0x5eed_d3e0UL);
    }

    public void Poll(InputState state, ScreenInfo screen)
    {
        inner.Poll(state, screen);
        var group = FindFlock();
        if (group == null) return;
        if (!placed)
        {
            pointer = new Vector2(screen.Width / 2f, screen.Height / 2f);
            placed = true;
        }
        float dt = MathF.Min(runtime.Clock.UnscaledDeltaTime, 0.1f);
        if (dt <= 0f) dt = 1f / 60f;
        if (buttonDown)
        {
            // A click is a press in one frame and a release in the next, as a real button gives.
            Release(state);
            return;
        }
        var target = group.dead ? PlayAgainPoint(group, dt) : RunPoint(group, screen, dt);
        if (target is not { } goal) return;
        pointer = GameMath.MoveTowards(pointer, goal, HandSpeed * screen.Height * dt);
        state.Current.PointerPosition = pointer;
        if (group.dead) MaybePressPlayAgain(state, group, goal);
        else MaybeBoost(state, dt);
    }

    /// <summary>Where the hand goes in a run: the pickup, pushed away from monsters, with a little wander.</summary>
    private Vector2? RunPoint(Flock group, ScreenInfo screen, float dt)
    {
        resultSeenFor = 0f;
        if (group.pickup == null) return null;
        if (group.eats != eatsSeen)
        {
            eatsSeen = group.eats;
            hungryFor = 0f;
        }
        hungryFor += dt;
        float caution = MathF.Max(0f, 1f - hungryFor / PatienceSeconds);
        var goal = group.pickup.Position;
        goal += Avoidance(group.Transform.Position) * caution;
        if (runtime.Clock.FrameCount % 90 == 0) wander = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
        goal += new Vector3(wander, 0f);
        return Aim(lead.Toward(group, goal, dt), screen);
    }

    /// <summary>The screen point over a world point, kept on the screen. The one place the pilot aims.</summary>
    private Vector2? Aim(Vector3 world, ScreenInfo screen)
    {
        var camera = runtime.Render.MainCamera;
        if (camera == null) return null;
        var point = camera.WorldToScreenPoint(world);
        return new Vector2(Math.Clamp(point.X, 0, screen.Width), Math.Clamp(point.Y, 0, screen.Height));
    }

    /// <summary>The middle of "Play again" once it is up, or null while it is not.</summary>
    private Vector2? PlayAgainPoint(Flock group, float dt)
    {
        var again = group.againButton;
        if (again == null || again.appearer is { IsShown: false } || !again.Object.ActiveInHierarchy) return null;
        if (!UILayout.TryGetScreenRect(again.Object, out var rect, out _) || rect.Width <= 1f) return null;
        resultSeenFor += dt;
        return rect.Center;
    }

    private void MaybePressPlayAgain(InputState state, Flock group, Vector2 button)
    {
        if (pressedAgainFor == group || resultSeenFor < ReadResultSeconds || Vector2.Distance(pointer, button) > ClickReach) return;
        pressedAgainFor = group;
        Press(state);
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

    private void MaybeBoost(InputState state, float dt)
    {
        nextClick -= dt;
        if (nextClick > 0f) return;
        nextClick = random.Range(1.5f, 4f);
        Press(state);
    }

    private void Press(InputState state)
    {
        state.Current.PointerPressed[0] = true;
        state.Current.PointerHeld[0] = true;
        buttonDown = true;
    }

    private void Release(InputState state)
    {
        state.Current.PointerPosition = pointer;
        state.Current.PointerReleased[0] = true;
        state.Current.PointerHeld[0] = false;
        buttonDown = false;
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

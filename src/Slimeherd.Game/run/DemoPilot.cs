using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Plays by itself for unattended runs, as a player with only a mouse would: it moves the pointer the
/// way a hand would, leading the group toward the pickup and around monsters, and clicks now and then.
/// When a run ends it enters no name and, with <see cref="PlaysAgain"/>, looks at the result a moment and
/// clicks "Play again", so runs follow one another (without, a recording holds one run). It only ever moves the pointer and presses its button, on top of the devices'
/// input, and it has its own random numbers so it never changes the game's. It aims at points in the
/// world through the camera (which leaves the shake out) and moves its hand in fractions of the window,
/// and the pointer lands on a grid of 1/<see cref="PointerGrid"/> of the window's width and height: a
/// pixel on that grid turns back into exactly the same fraction at any window size, so a demo plays
/// the same run in any window.
/// </summary>
public sealed class DemoPilot : IInputSource
{
    /// <summary>How fast the hand moves the pointer, in screen heights per second.</summary>
    public const float HandSpeed = 1.4f;

    public const float DangerRadius = 7f;

    /// <summary>Steps of the pointer across the window (a power of two below 2^10, so every step is an exact pixel value).</summary>
    public const int PointerGrid = 1024;

    /// <summary>Seconds the pilot looks at the result panel's buttons before it presses "Play again".</summary>
    public const float ReadResultSeconds = 1.5f;

    /// <summary>How close (in screen heights) the hand must be to a button before it clicks.</summary>
    public const float ClickReach = 0.005f;

    /// <summary>
    /// Seconds without a pickup over which the pilot's caution fades to nothing: like a hungry player it
    /// takes more risks the longer it goes without food, so a monster parked by the pickup cannot hold a
    /// run up for ever.
    /// </summary>
    public const float PatienceSeconds = 20f;

    /// <summary>Whether the pilot clicks "Play again" at a run's end (the unattended demo does).</summary>
    public bool PlaysAgain { get; init; }

    private readonly Runtime runtime;
    private readonly IInputSource inner;
    private readonly GameRandom random;
    private readonly GroupLead lead = new();
    private Flock? flock;
    private long nextLookup;
    private float nextClick = 2f;
    // Where the hand is, in screen heights from the bottom left (x runs to the window's aspect ratio).
    private Vector2 hand;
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
        float aspect = (float)screen.Width / screen.Height;
        if (!placed)
        {
            hand = new Vector2(aspect / 2f, 0.5f);
            placed = true;
        }
        const float dt = GameClock.TickSeconds;
        if (buttonDown)
        {
            // A click is a press in one tick and a release in the next, as a real button gives.
            Release(state, aspect, screen);
            return;
        }
        var target = group.dead ? PlayAgainPoint(group, screen, dt) : RunPoint(group, aspect, dt);
        if (target is { } goal) hand = GameMath.MoveTowards(hand, goal, HandSpeed * dt);
        // The pilot's hand holds the pointer, also while it waits for a button to come up.
        state.Current.PointerPosition = OnGrid(hand, aspect, screen);
        if (target is not { } aim) return;
        if (group.dead) MaybePressPlayAgain(state, group, aim);
        else MaybeBoost(state, dt);
    }

    /// <summary>The pixel of the grid step nearest to the hand.</summary>
    private static Vector2 OnGrid(Vector2 hand, float aspect, ScreenInfo screen)
    {
        float x = MathF.Round(hand.X / aspect * PointerGrid) / PointerGrid;
        float y = MathF.Round(hand.Y * PointerGrid) / PointerGrid;
        return new Vector2(x * screen.Width, y * screen.Height);
    }

    /// <summary>Where the hand heads in a run: the pickup, pushed away from monsters, with a little wander, led from the group.</summary>
    private Vector2? RunPoint(Flock group, float aspect, float dt)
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
        return Aim(lead.Toward(group, goal, dt), aspect);
    }

    /// <summary>Where a world point is, in screen heights, kept on the window. The one place the pilot aims.</summary>
    private Vector2? Aim(Vector3 world, float aspect)
    {
        var camera = runtime.Render.MainCamera;
        if (camera == null) return null;
        var viewport = camera.WorldToViewportPoint(world);
        return new Vector2(Math.Clamp(viewport.X, 0f, 1f) * aspect, Math.Clamp(viewport.Y, 0f, 1f));
    }

    /// <summary>The middle of "Play again" in screen heights once it is up, or null while it is not.</summary>
    private Vector2? PlayAgainPoint(Flock group, ScreenInfo screen, float dt)
    {
        var again = group.againButton;
        if (again == null || again.appearer is { IsShown: false } || !again.Object.ActiveInHierarchy) return null;
        if (!UILayout.TryGetScreenRect(again.Object, out var rect, out _) || rect.Width <= 1f || screen.Height <= 0) return null;
        resultSeenFor += dt;
        return rect.Center / screen.Height;
    }

    private void MaybePressPlayAgain(InputState state, Flock group, Vector2 button)
    {
        if (!PlaysAgain || pressedAgainFor == group || resultSeenFor < ReadResultSeconds || Vector2.Distance(hand, button) > ClickReach) return;
        pressedAgainFor = group;
        Press(state);
    }

    /// <summary>A push away from every monster near the pointer point, stronger when closer.</summary>
    private Vector3 Avoidance(Vector3 from)
    {
        var push = Vector3.Zero;
        var monsters = MonsterRoster.For(runtime).Live;
        for (int i = 0; i < monsters.Count; i++)
        {
            var monster = monsters[i];
            // The marker's object stays where the monster came in; its body is what moves.
            var body = monster.GetComponent<Slime>()?.Middle ?? monster.Transform.Position;
            var away = from - body;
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

    private void Release(InputState state, float aspect, ScreenInfo screen)
    {
        state.Current.PointerPosition = OnGrid(hand, aspect, screen);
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

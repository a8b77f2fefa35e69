using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Reliability;

/// <summary>
/// Plays the whole game at random at a fixed frame time: pointer moves, clicks, touches, key
/// presses and typed text, clicks on whatever buttons are live, and scene changes now and then.
/// It keeps the largest live counts it saw, so a test can tell growth from play.
/// </summary>
public sealed class RandomPlayer
{
    private const float SecondsPerSceneChange = 40f;
    private const float SecondsPerSample = 5f;
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private const string TypedCharacters = "abcXYZ019 ;,:.-_!?éß\u00e9\u4e2d";

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly string[] scenes;
    private readonly HashSet<Key> held = new();
    private Vector2 pointer;
    private bool pointerHeld;

    public RandomPlayer(HeadlessHost host, int seed)
    {
        this.host = host;
        random = new Random(seed);
        scenes = host.Runtime.Scenes.Names.Order(StringComparer.Ordinal).ToArray();
        pointer = new Vector2(host.Runtime.Screen.Width / 2f, host.Runtime.Screen.Height / 2f);
    }

    public long FramesRun { get; private set; }

    public int SceneChanges { get; private set; }

    public int ButtonsPressed { get; private set; }

    public int RunsEnded { get; private set; }

    public int RunsContinued { get; private set; }

    public int PickupsEaten { get; private set; }

    public HashSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);

    public LiveCounts Largest { get; private set; }

    /// <summary>The first error logged while playing, caught before later lines push it out of the log's memory.</summary>
    public string? FirstError { get; private set; }

    /// <summary>Plays for <paramref name="seconds"/> of game time (frame time times frames).</summary>
    public void Play(double seconds)
    {
        long frames = (long)Math.Round(seconds / GameClock.TickSeconds);
        int framesPerSceneChange = (int)(SecondsPerSceneChange / GameClock.TickSeconds);
        int framesPerSample = (int)(SecondsPerSample / GameClock.TickSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (random.Next(framesPerSceneChange) == 0) ChangeScene();
            Script(host.Input);
            host.Step();
            FramesRun++;
            if (host.Runtime.Scenes.ActiveScene is { } active) ScenesSeen.Add(active.Name);
            WatchTheRun();
            if (FirstError == null && host.Log.ErrorCount > 0)
                FirstError = host.Log.Recent.LastOrDefault(e => e.Level == LogLevel.Error).Message;
            if (i % framesPerSample == 0) Largest = Largest.Max(LiveCounts.Of(host.Runtime));
        }
        // The hands leave the keyboard: a key still held would go on acting after play (Escape held quits to the menu again and again).
        foreach (var key in held) host.Input.ReleaseKey(key);
        held.Clear();
    }

    private Flock? flock;
    private bool wasDead;
    private int lastEats;

    private void WatchTheRun()
    {
        var current = host.Runtime.Find<Flock>();
        if (current != flock)
        {
            flock = current;
            wasDead = false;
            lastEats = 0;
        }
        if (flock == null) return;
        if (flock.dead && !wasDead) RunsEnded++;
        if (!flock.dead && wasDead) RunsContinued++;
        if (flock.eats > lastEats) PickupsEaten += flock.eats - lastEats;
        wasDead = flock.dead;
        lastEats = flock.eats;
    }

    private void ChangeScene()
    {
        string next = scenes[random.Next(scenes.Length)];
        SceneChanges++;
        if (random.Next(2) == 0 && SceneChanger.Instance is { } changer) changer.ChangeScene(next);
        else host.LoadScene(next);
    }

    private void Script(ScriptedInput input)
    {
        MovePointer(input);
        int roll = random.Next(1000);
        if (roll < 12) ClickSomeButton(input);
        else if (roll < 40) input.Click(random.Next(3));
        else if (roll < 50) TogglePointer(input);
        else if (roll < 60) Touch(input);
        else if (roll < 62) input.SetTouches();
        else if (roll < 80) input.TapKey(Keys[random.Next(Keys.Length)]);
        else if (roll < 85) ToggleKey(input);
        else if (roll < 95) input.Type(RandomText());
    }

    // In a run, the pointer spends stints chasing the pickup or a monster, so runs grow and end.
    private int stintFrames;
    private int stint;
    private int pausedFrames;

    private bool Hunt()
    {
        if (--stintFrames <= 0)
        {
            stintFrames = random.Next(60, 600);
            stint = random.Next(3);
        }
        var camera = host.Runtime.Render.MainCamera;
        Vector3? target = stint switch
        {
            1 => flock?.pickup?.Position,
            2 => flock?.monster?.Transform.Position,
            _ => null,
        };
        if (flock == null || flock.dead || camera == null || target == null) return false;
        var screen = camera.WorldToScreenPoint(target.Value);
        pointer = new Vector2(screen.X, screen.Y) + new Vector2(random.Next(-30, 31), random.Next(-30, 31));
        return true;
    }

    // A pause left on for long is let go, as a player would.
    private void Unpause(ScriptedInput input)
    {
        pausedFrames = host.Runtime.Clock.TimeScale == 0 ? pausedFrames + 1 : 0;
        if (pausedFrames > 600)
        {
            input.TapKey(random.Next(2) == 0 ? Key.P : Key.Escape);
            pausedFrames = 0;
        }
    }

    private void MovePointer(ScriptedInput input)
    {
        var screen = host.Runtime.Screen;
        Unpause(input);
        if (Hunt())
        {
        }
        else if (random.Next(100) == 0)
        {
            // Now and then far outside the window, as a pointer that left it.
            pointer = new Vector2(random.Next(-2000, 4000), random.Next(-2000, 4000));
        }
        else
        {
            pointer += new Vector2(random.Next(-25, 26), random.Next(-25, 26));
            pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(screen.Width, screen.Height));
        }
        input.PointerPosition = pointer;
    }

    private void ClickSomeButton(ScriptedInput input)
    {
        var live = host.Runtime.FindAll<UIButton>().Where(b => b.Interactable).ToList();
        if (live.Count == 0) return;
        var button = live[random.Next(live.Count)];
        if (!UILayout.TryGetScreenRect(button.Object, out var rect, out _)) return;
        pointer = rect.Center;
        input.PointerPosition = pointer;
        input.Click();
        ButtonsPressed++;
    }

    private void TogglePointer(ScriptedInput input)
    {
        if (pointerHeld) input.ReleasePointer();
        else input.PressPointer();
        pointerHeld = !pointerHeld;
    }

    private void Touch(ScriptedInput input)
    {
        int fingers = random.Next(1, 4);
        var touches = new TouchPoint[fingers];
        for (int f = 0; f < fingers; f++)
            touches[f] = new TouchPoint(f, pointer + new Vector2(random.Next(-200, 200), random.Next(-200, 200)));
        input.SetTouches(touches);
    }

    private void ToggleKey(ScriptedInput input)
    {
        var key = Keys[random.Next(Keys.Length)];
        if (held.Remove(key)) input.ReleaseKey(key);
        else
        {
            held.Add(key);
            input.PressKey(key);
        }
    }

    private string RandomText()
    {
        int length = random.Next(1, 6);
        var chars = new char[length];
        for (int c = 0; c < length; c++) chars[c] = TypedCharacters[random.Next(TypedCharacters.Length)];
        return new string(chars);
    }
}

using Raylib_cs;
using Slimeherd.Desktop.Audio;
using Slimeherd.Desktop.Input;
using Slimeherd.Desktop.Online;
using Slimeherd.Desktop.Rendering;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Game;
using Slimeherd.Game.Content;

namespace Slimeherd.Desktop;

/// <summary>The desktop game: a Raylib window around the engine's frame loop.</summary>
public sealed class DesktopGame
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float FixedFrameSeconds = 1f / 60f;
    public const string LogFileName = "slimeherd.log";

    private readonly LaunchOptions options;
    private bool cursorVisible = true;
    private volatile bool interrupted;
    private RaylibAudioOutput? audio;
    private WindowKeeper? window;

    public DesktopGame(LaunchOptions options) => this.options = options;

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");

    /// <summary>Runs the game until the window closes, the game quits or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        // The sounds and the look pictures are made on worker threads while the window opens.
        SoundBank.Prepare();
        LookArt.Prepare();
        var log = new GameLog();
        var dataFolder = OpenDataFolder(log);
        var settings = dataFolder != null ? SettingsStore.Open(dataFolder, log) : SettingsStore.InMemory(log);
        ulong seed = options.Seed ?? SeedFromClock();
        log.Info($"seed {seed} (--seed {seed} plays this run again)");
        // The game's own leaderboard server, when this run uses it, comes up while the window opens.
        var leaderboardAhead = EmbeddedLeaderboard.StartAhead(options.LeaderboardUrl, settings, dataFolder, log);
        window = new WindowKeeper(settings, log, remember: options.Frames == null, DefaultWidth, DefaultHeight);
        if (!OpenWindow(log))
        {
            leaderboardAhead.GetAwaiter().GetResult()?.Dispose();
            log.Dispose();
            return 1;
        }
        var input = new RaylibInput();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Log = log,
            Settings = settings,
            InputSource = input,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            DataFolder = dataFolder,
            Platform = PlatformDetection.OfThisMachine(),
#if DEBUG
            Development = true,
#endif
        });
        if (options.Demo) runtime.InputSource = GameHooks.DemoInput(runtime, input);
        using var leaderboard = EmbeddedLeaderboard.Connect(runtime, options.LeaderboardUrl, leaderboardAhead);
        var renderer = new FrameRenderer(FontPath, log);
        audio = new RaylibAudioOutput(runtime.Audio, log, options.RecordAudioPath);
        Console.CancelKeyPress += OnInterrupt;
        try
        {
            StartFirstScene(runtime);
            return Loop(runtime, renderer);
        }
        finally
        {
            Console.CancelKeyPress -= OnInterrupt;
            audio?.Dispose();
            audio = null;
            renderer.Dispose();
            window?.Save();
            Raylib.CloseWindow();
        }
    }

    private string? OpenDataFolder(GameLog log)
    {
        string wanted = options.DataDir ?? DataFolder.Default();
        var folder = DataFolder.TryCreate(wanted, out var problem);
        if (folder == null)
        {
            log.Error($"data folder '{wanted}' cannot be made ({problem}); settings are kept in memory for this run");
            return null;
        }
        log.OpenFile(Path.Combine(folder, LogFileName));
        log.Info($"data folder: {folder}");
        return folder;
    }

#pragma warning disable RS0030 // the desktop program may read the wall clock: it only seeds a new game
    private static ulong SeedFromClock() => (ulong)DateTime.UtcNow.Ticks;
#pragma warning restore RS0030

    private bool OpenWindow(GameLog log)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            log.Error($"there is no display to open the window on ({problem}); on a machine without one, run the game under xvfb-run");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(window?.OpenWidth ?? DefaultWidth, window?.OpenHeight ?? DefaultHeight, "Slimeherd");
        if (!Raylib.IsWindowReady())
        {
            log.Error("the window could not be opened (see the messages above)");
            return false;
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // the game uses Escape itself
        Raylib.SetTargetFPS(0); // vsync paces frames; FramePacer covers displays where it does not
        window?.Restore(options.Fullscreen);
        return true;
    }

    private void StartFirstScene(Runtime runtime)
    {
        SlimeherdGame.Register(runtime);
#if DEBUG
        RenderTestScene.Register(runtime);
#endif
        string scene = options.Scene ?? SlimeherdGame.FirstScene;
        if (!runtime.Scenes.Exists(scene))
        {
            runtime.Log.Error($"there is no scene '{scene}' (known: {string.Join(", ", runtime.Scenes.Names)}); starting '{SlimeherdGame.FirstScene}'");
            scene = SlimeherdGame.FirstScene;
        }
        runtime.Scenes.LoadNow(scene);
    }

    private int Loop(Runtime runtime, FrameRenderer renderer)
    {
        var pacer = new FramePacer();
        // Only unattended runs (a frame limit) keep the figures: an endless session would grow them without end.
        var stats = options.Frames != null ? new FrameStats() : null;
        int frames = 0;
        bool frameLimitReached = false;
        bool screenshotSaved = false;
        int exitCode = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !interrupted)
        {
            stats?.FrameStarted();
            RunFrame(runtime);
            frames++;
            frameLimitReached = options.Frames is int limit && frames >= limit;
            stats?.DrawStarted();
            Raylib.BeginDrawing();
            DrawSafely(runtime, renderer);
            if (frameLimitReached && options.ScreenshotPath != null)
            {
                exitCode = SaveScreenshot(runtime.Log);
                screenshotSaved = true;
            }
            Raylib.EndDrawing();
            stats?.FrameEnded();
            if (frames == 1) ReportFirstFrame(runtime.Log);
            pacer.FrameShown();
            if (frameLimitReached) break;
        }
        if (options.ScreenshotPath != null && !screenshotSaved)
        {
            // The run ended another way: the last picture is still wanted.
            Raylib.BeginDrawing();
            DrawSafely(runtime, renderer);
            exitCode = SaveScreenshot(runtime.Log);
            Raylib.EndDrawing();
        }
        if (frameLimitReached && GameHooks.RunSummary(runtime) is { } summary) Console.WriteLine(summary);
        if (frameLimitReached && stats?.Describe() is { } cost) Console.WriteLine(cost);
        return exitCode;
    }

    public const string FirstFrameMessage = "first frame drawn after";

#pragma warning disable RS0030 // the desktop program may read the wall clock: it measures its own start-up
    /// <summary>How long the player waited for a picture, from the process start (the runtime's start-up included).</summary>
    private static void ReportFirstFrame(GameLog log)
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FirstFrameMessage} {ms:F0} ms");
        log.Info(line);
        Console.WriteLine(line);
    }
#pragma warning restore RS0030

    private void RunFrame(Runtime runtime)
    {
        var screen = runtime.Screen;
        screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Unattended runs behave the same whether or not the display gives the window focus.
        screen.HasFocus = options.UsesFixedFrameTime || Raylib.IsWindowFocused();
        float seconds = options.UsesFixedFrameTime ? FixedFrameSeconds : Raylib.GetFrameTime();
        runtime.Frame(seconds);
        audio?.Update(seconds);
        ToggleFullscreenWhenAsked(runtime.Input);
        window?.Watch();
        ShowCursor(screen.CursorVisible);
    }

    private static void ToggleFullscreenWhenAsked(InputState input)
    {
        // A quick Alt+Enter can start and end within one frame, so a press counts as held.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt) || input.GetKeyDown(Key.LeftAlt) || input.GetKeyDown(Key.RightAlt);
        bool altEnter = alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter));
        if (input.GetKeyDown(Key.F11) || altEnter) Raylib.ToggleBorderlessWindowed();
    }

    private void ShowCursor(bool visible)
    {
        if (visible == cursorVisible) return;
        cursorVisible = visible;
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    private static void DrawSafely(Runtime runtime, FrameRenderer renderer)
    {
        try
        {
            renderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        catch (Exception e)
        {
            runtime.Log.Once("draw:" + e.GetType().Name + e.Message, LogLevel.Error, $"drawing the frame failed: {e}");
        }
    }

    private int SaveScreenshot(GameLog log)
    {
        var problem = Screenshot.Save(options.ScreenshotPath!);
        if (problem == null)
        {
            Console.WriteLine($"screenshot: {options.ScreenshotPath}");
            return 0;
        }
        log.Error($"screenshot '{options.ScreenshotPath}' could not be saved: {problem}");
        return 1;
    }

    private void OnInterrupt(object? sender, ConsoleCancelEventArgs e)
    {
        // Ctrl+C ends the loop like closing the window, so the settings, log and screenshot are finished properly.
        e.Cancel = true;
        interrupted = true;
    }
}

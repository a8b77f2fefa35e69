using Raylib_cs;
using Slimeherd.Desktop.Audio;
using Slimeherd.Desktop.Input;
using Slimeherd.Desktop.Online;
using Slimeherd.Desktop.Rendering;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Game;
using Slimeherd.Game.Content;

namespace Slimeherd.Desktop;

/// <summary>The desktop game: a Raylib window around the engine's tick loop, playing the game or watching a replay.</summary>
public sealed class DesktopGame
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string LogFileName = "slimeherd.log";

    private readonly LaunchOptions options;
    private bool cursorVisible = true;
    private volatile bool interrupted;
    private RaylibAudioOutput? audio;
    private bool firstFrameReported;
    private WindowKeeper? window;
    private double refreshHz;
    private readonly MonitorTracker monitor = new();
    private readonly StartUpCollection startUpCollection = new();

    public DesktopGame(LaunchOptions options) => this.options = options;

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");

    /// <summary>Runs the game until the window closes, the game quits or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        // The sounds and the look pictures are made on worker threads while the window opens.
        SoundBank.Prepare();
        LookArt.Prepare();
        var log = new GameLog();
        // A crash says why in the log file, which is written as it goes, instead of ending without a word.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => log.Error($"the game stopped on an error it did not expect: {e.ExceptionObject}");
        string wantedFolder = options.DataDir ?? DataFolder.Default();
        var dataFolder = OpenDataFolder(wantedFolder, log);
        // Where the folder cannot be made, the settings still aim at it: each failed write is then known, and said on screen.
        var settings = SettingsStore.Open(dataFolder ?? wantedFolder, log);
        if (options.ReplayPath != null) return Watch(options.ReplayPath, settings, log);
        ulong seed = options.Seed ?? SeedFromClock();
        log.Info($"seed {seed} (--seed {seed} plays this run again)");
        // The game's own leaderboard server, when this run uses it, comes up while the window opens.
        var leaderboardAhead = EmbeddedLeaderboard.StartAhead(options.LeaderboardUrl, settings, dataFolder, log);
        window = new WindowKeeper(settings, log, remember: options.Frames == null && options.WindowWidth == null,
            options.WindowWidth ?? DefaultWidth, options.WindowHeight ?? DefaultHeight);
        if (!OpenWindow(log))
        {
            leaderboardAhead.GetAwaiter().GetResult()?.Dispose();
            log.Dispose();
            return 1;
        }
        var input = new RaylibInput { AssumeFocus = options.UsesFixedFrameTime };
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
            SimulationThreads = options.SimulationThreads ?? RuntimeOptions.DefaultSimulationThreads,
#if DEBUG
            Development = true,
#endif
        });
        if (options.Demo) runtime.InputSource = GameHooks.DemoInput(runtime, input);
        DailyRun.UseClock(runtime, options.Date is { } day ? () => day : TodayByTheClock);
        using var leaderboard = EmbeddedLeaderboard.Connect(runtime, options.LeaderboardUrl, leaderboardAhead);
        var renderer = new FrameRenderer(FontPath, log);
        audio = new RaylibAudioOutput(runtime.Audio, log, options.RecordAudioPath);
        Console.CancelKeyPress += OnInterrupt;
        try
        {
            StartFirstScene(runtime);
            return Loop(runtime, renderer, input, playback: null);
        }
        finally
        {
            // A run under way when the game closes is a run that ended: its replay is kept.
            RunRecorder.Current(runtime)?.Finish();
            Close(renderer);
        }
    }

    /// <summary><c>--replay FILE</c>: the replay's run in the window, offline, with the player's own volumes and screen effects.</summary>
    private int Watch(string path, SettingsStore settings, GameLog log)
    {
        var (replay, problem) = ReplayFile.Read(path);
        if (replay != null && replay.Build != BuildId.Current) problem = $"it was made by build {replay.Build}; this is build {BuildId.Current}";
        if (replay == null || problem != null)
        {
            log.Error($"replay '{path}' cannot be watched: {problem}");
            log.Dispose();
            return VerifyCommand.Invalid;
        }
        if (!OpenWindow(log))
        {
            log.Dispose();
            return 1;
        }
        using var runtime = ReplayRuntime.Create(replay, log, settings, options.SimulationThreads);
        var renderer = new FrameRenderer(FontPath, log);
        audio = new RaylibAudioOutput(runtime.Audio, log, options.RecordAudioPath);
        Console.CancelKeyPress += OnInterrupt;
        try
        {
            if (!ReplayRuntime.Start(runtime, replay) || RunRecorder.Current(runtime) is not { } recorder)
            {
                log.Error($"replay '{path}' cannot be watched: the game has no run in '{replay.Scene}'");
                return VerifyCommand.Invalid;
            }
            log.Info($"watching replay '{path}': {replay.Scene}, seed {replay.Seed}, {replay.Claim.Frames} frames");
            return Loop(runtime, renderer, new RaylibInput(), new ReplayPlayback(replay, recorder, renderer.Font, Controls.Read(settings, log.Warn)));
        }
        finally
        {
            Close(renderer);
        }
    }

    private void Close(FrameRenderer renderer)
    {
        Console.CancelKeyPress -= OnInterrupt;
        audio?.Dispose();
        audio = null;
        renderer.Dispose();
        window?.Save();
        Raylib.CloseWindow();
    }

    private static string? OpenDataFolder(string wanted, GameLog log)
    {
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

    /// <summary>The day's run is the UTC day's, whatever the machine's time zone.</summary>
    private static DateOnly TodayByTheClock() => DailyRun.DayOf(DateTimeOffset.UtcNow);
#pragma warning restore RS0030

    private bool OpenWindow(GameLog log)
    {
        // Held while the window opens, so the display cannot reset between the check and the window.
        using var display = DisplayConnection.Open(out var problem);
        if (display == null)
        {
            log.Error($"there is no display to open the window on ({problem}); on a machine without one, run the game under xvfb-run");
            return false;
        }
        MouseButtonEvents.ReadAhead();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: raylib would otherwise wait for the window's next event inside every frame while it is
        // minimised, stopping the game's clock, its sound and its leaderboard answers; FrameCap idles it instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(window?.OpenWidth ?? options.WindowWidth ?? DefaultWidth, window?.OpenHeight ?? options.WindowHeight ?? DefaultHeight, "Slimeherd");
        if (!Raylib.IsWindowReady())
        {
            log.Error("the window could not be opened (see the messages above)");
            return false;
        }
        Raylib.SetWindowMinSize(CommandLine.MinWindowWidth, CommandLine.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // the game uses Escape itself
        Raylib.SetTargetFPS(0); // vsync paces frames; FramePacer covers displays where it does not
        window?.Restore(options.Fullscreen);
        MouseButtonEvents.Install(log);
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

    /// <summary>
    /// Each drawn frame runs the ticks that real time asks for (one exactly, in unattended runs, so they
    /// repeat however fast the machine draws), then draws. <c>--frames N</c> ends the run after N ticks.
    /// Watching a replay, the playback decides the ticks (its speed, its pause) and the devices stay out of the run.
    /// </summary>
    private int Loop(Runtime runtime, FrameRenderer renderer, RaylibInput input, ReplayPlayback? playback)
    {
        var pacer = new FramePacer();
        var snap = new FrameTimeSnap();
        var rates = options.UsesFixedFrameTime ? null : new FrameRateLog(runtime.Log);
        var ticks = new TickAccumulator();
        var between = runtime.Render.Interpolation;
        // Only unattended runs (a frame limit) keep the figures: an endless session would grow them without end.
        var stats = options.Frames != null ? new FrameStats() : null;
        var burst = options.Burst > 0 && options.ScreenshotPath != null ? new ScreenshotBurst(options.ScreenshotPath, options.Burst) : null;
        int ticksRun = 0;
        int framesDrawn = 0;
        bool frameLimitReached = false;
        bool screenshotSaved = false;
        int exitCode = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !interrupted && playback?.LeaveAsked != true)
        {
            var conditions = Conditions(runtime, playback);
            double frameSeconds = snap.Next(pacer.FrameStarted(), refreshHz);
            stats?.FrameStarted();
            int due;
            if (playback != null)
            {
                due = playback.TicksFor(frameSeconds, options.UsesFixedFrameTime);
            }
            else
            {
                input.Gather();
                due = options.UsesFixedFrameTime ? UnattendedTicks(ticks) : ticks.TicksFor(frameSeconds, FrameCap.MaxTicks(conditions));
            }
            for (int i = 0; i < due && !frameLimitReached && !runtime.QuitRequested; i++)
            {
                // What the frame draws glides from the state before its last tick to that tick's result.
                if (i == due - 1) between.Remember();
                RunTick(runtime, playback == null);
                startUpCollection.AfterTick(runtime);
                playback?.TickRan();
                ticksRun++;
                frameLimitReached = options.Frames is int limit && ticksRun >= limit;
            }
            between.Fraction = DrawFraction(ticks, playback);
            between.LivePointer = playback == null && input.PointerIsTheGames(runtime.Input) ? input.LivePointer() : null;
            audio?.Update(due * GameClock.TickSeconds);
            ShowCursor(playback != null || runtime.Screen.CursorVisible);
            window?.Watch(monitor.Monitor);
            bool draws = options.UsesFixedFrameTime || FrameCap.Draws(conditions);
            rates?.Frame(conditions, draws);
            if (draws)
            {
                stats?.DrawStarted();
                Raylib.BeginDrawing();
                DrawSafely(runtime, renderer);
                playback?.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var kept = burst != null && options.Frames is int last ? burst.Offer(last - ticksRun) : null;
                if (frameLimitReached && options.ScreenshotPath != null)
                {
                    exitCode = SaveScreenshot(runtime.Log, kept);
                    screenshotSaved = true;
                }
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.PollInputEvents(); // minimised: nothing drawn, but the window's events still come in
            }
            stats?.FrameEnded();
            if (++framesDrawn == 1 && !firstFrameReported)
            {
                // Once a process: a run watched from the game draws its first frame in a loop of its own.
                firstFrameReported = true;
                ReportFirstFrame(runtime.Log);
            }
            if (!options.UsesFixedFrameTime) pacer.FrameDone(conditions, refreshHz);
            if (frameLimitReached) break;
            if (playback == null && ReplayWatch.Take(runtime) is { } watched)
            {
                WatchFromTheGame(runtime, watched, renderer);
                pacer.FrameStarted(); // the time spent watching is not the game's to catch up
            }
        }
        rates?.Say();
        if (options.ScreenshotPath != null && !screenshotSaved)
        {
            // The run ended another way: the last picture is still wanted.
            Raylib.BeginDrawing();
            DrawSafely(runtime, renderer);
            exitCode = SaveScreenshot(runtime.Log);
            Raylib.EndDrawing();
        }
        burst?.Write(runtime.Log);
        if (frameLimitReached && playback == null && GameHooks.RunSummary(runtime) is { } summary) Console.WriteLine(summary);
        if (frameLimitReached && stats?.Describe() is { } cost) Console.WriteLine(cost);
        return exitCode;
    }

    /// <summary>
    /// Unattended runs tick once a drawn frame; with <c>--cadence</c> they draw as a display of that refresh
    /// would, some frames between ticks, still without waiting for real time.
    /// </summary>
    private int UnattendedTicks(TickAccumulator ticks) => options.Cadence is int hz ? ticks.TicksFor(1.0 / hz) : 1;

    private float DrawFraction(TickAccumulator ticks, ReplayPlayback? playback)
    {
        if (playback != null) return playback.DrawFraction(options.UsesFixedFrameTime);
        return options.UsesFixedFrameTime && options.Cadence == null ? 1f : (float)ticks.Fraction;
    }

    private FrameConditions Conditions(Runtime runtime, ReplayPlayback? playback)
    {
        // Unattended runs of fixed frames neither pace nor cap their frames: the display's refresh plays no part.
        if (!options.UsesFixedFrameTime)
        {
            monitor.Update();
            refreshHz = monitor.RefreshHz;
        }
        return new FrameConditions(
            Minimised: Raylib.IsWindowMinimized(),
            Focused: Raylib.IsWindowFocused(),
            Paused: runtime.Clock.TimeScale == 0f || playback?.Paused == true);
    }

    /// <summary>
    /// A run picked on the leaderboard screen: played in this window as <c>--replay</c> plays a file (its own
    /// runtime, offline, the player's volumes and screen effects), then the game goes on where it was.
    /// </summary>
    private void WatchFromTheGame(Runtime game, Replay replay, FrameRenderer renderer)
    {
        var watching = ReplayRuntime.Create(replay, new GameLog(), game.Settings);
        var gameSound = audio?.Mixer;
        try
        {
            if (!ReplayRuntime.Start(watching, replay) || RunRecorder.Current(watching) is not { } recorder)
            {
                game.Log.Error($"the watched run cannot be played: the game has no run in '{replay.Scene}'");
                return;
            }
            game.Log.Info($"watching a run from the leaderboard: {replay.Scene}, seed {replay.Seed}, {replay.Claim.Frames} ticks");
            audio?.Play(watching.Audio);
            Loop(watching, renderer, new RaylibInput(), new ReplayPlayback(replay, recorder, renderer.Font, Controls.Of(game).Bindings));
        }
        finally
        {
            if (gameSound != null) audio?.Play(gameSound);
            watching.Dispose();
            game.Enter();
        }
    }

    public const string FirstFrameMessage = "first frame drawn after";

#pragma warning disable RS0030 // the desktop program may read the wall clock: it measures its own start-up
    /// <summary>How long the player waited for a picture, from the process start (the runtime's start-up included).</summary>
    private static void ReportFirstFrame(GameLog log)
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FirstFrameMessage} {ms:F0} ms");
        log.Info(line); // the log echoes it on the console, where the start-up benchmark reads it
    }
#pragma warning restore RS0030

    private static void RunTick(Runtime runtime, bool playing)
    {
        runtime.Tick();
        // A replay's keys are the run's, not the watcher's.
        if (playing) ToggleFullscreenWhenAsked(runtime);
    }

    private static void ToggleFullscreenWhenAsked(Runtime runtime)
    {
        var input = runtime.Input;
        // A quick Alt+Enter can start and end within one frame, so a press counts as held.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt) || input.GetKeyDown(Key.LeftAlt) || input.GetKeyDown(Key.RightAlt);
        bool altEnter = alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter));
        if (Controls.Of(runtime).KeyPressed(ControlAction.Fullscreen) || altEnter) Raylib.ToggleBorderlessWindowed();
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

    private int SaveScreenshot(GameLog log, ScreenPicture? read = null)
    {
        var problem = Screenshot.Save(options.ScreenshotPath!, read);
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

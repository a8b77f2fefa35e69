using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Slimeherd.Desktop.Input;
using Slimeherd.Desktop.Rendering;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Color = Raylib_cs.Color;

namespace Slimeherd.Desktop;

/// <summary>
/// Watching a replay in the window (<c>--replay FILE</c>): the run plays from its records at ×1, ×2 or ×4,
/// or stands paused, under a "REPLAY" banner, and ends with the run's summary line. The controls are the
/// window's own (they never reach the run): the buttons by mouse; 1, 2, 4, the menu left and right keys (the arrows),
/// Space or the pause key (P) and the back key (Escape) by keyboard (the fullscreen key, F11, or Alt+Enter for
/// fullscreen); the confirm button (A, pause), the d-pad or shoulders (speed) and the back button (B, leave) by pad:
/// the watcher's own bindings.
/// </summary>
public sealed class ReplayPlayback
{
    public static readonly int[] Speeds = { 1, 2, 4 };

    private const int Pad = 0;
    private const float BarHeight = 64f;

    private readonly Replay replay;
    private readonly RunRecorder recorder;
    private readonly TickAccumulator ticks = new();
    private readonly FontFace font;
    private int speedIndex;
    private int ticksRun;

    private readonly Bindings bindings;

    public ReplayPlayback(Replay replay, RunRecorder recorder, FontFace font, Bindings bindings)
    {
        this.replay = replay;
        this.recorder = recorder;
        this.font = font;
        this.bindings = bindings;
    }

    public bool Paused { get; private set; }

    public int Speed => Speeds[speedIndex];

    /// <summary>True once the run's records are played out (or its scene has gone).</summary>
    public bool Done => recorder.Finished != null || ticksRun >= replay.Claim.Frames;

    /// <summary>True when the watcher asked to leave.</summary>
    public bool LeaveAsked { get; private set; }

    /// <summary>The run's summary line, once it has played out.</summary>
    public string? Summary { get; private set; }

    /// <summary>How far past the last tick played to draw (see <see cref="TickAccumulator.Fraction"/>); 1 when the ticks do not follow real time.</summary>
    public float DrawFraction(bool fixedStep) => fixedStep || Done ? 1f : (float)ticks.Fraction;

    /// <summary>Reads the controls, then says how many ticks this drawn frame runs (exactly the speed in unattended runs).</summary>
    public int TicksFor(double frameSeconds, bool fixedStep)
    {
        FollowControls();
        if (Done || Paused) return 0;
        int due = fixedStep ? Speed : ticks.TicksFor(frameSeconds * Speed, TickAccumulator.MaxTicksPerFrame * Speed);
        return Math.Min(due, replay.Claim.Frames - ticksRun);
    }

    /// <summary>Counts a tick run; once the run has played out, its summary is printed.</summary>
    public void TickRan()
    {
        ticksRun++;
        if (!Done || Summary != null) return;
        var claim = recorder.Finish().Claim;
        Summary = string.Create(CultureInfo.InvariantCulture,
            $"run: scene={replay.Scene} frames={claim.Frames} score={claim.Score} pickups={claim.Pickups} continues={claim.Continues}");
        Console.WriteLine(Summary);
    }

    /// <summary>A bar along the bottom, like a video player's, clear of the score at the top.</summary>
    public void Draw(int width, int height)
    {
        float top = height - BarHeight;
        Raylib.DrawRectangle(0, (int)top, width, (int)BarHeight, new Color(20, 20, 30, 170));
        Text("REPLAY", new Vector2(24, top + 12), 40, new Color(255, 214, 92, 255));
        string state = Paused ? "paused" : Done ? "ended" : "×" + Speed.ToString(CultureInfo.InvariantCulture);
        Text(Progress() + "   " + state, new Vector2(210, top + 22), 24, Color.RayWhite);
        foreach (var (label, rect, on) in Buttons(width, height))
        {
            Raylib.DrawRectangleRounded(rect, 0.35f, 6, on ? new Color(255, 214, 92, 255) : new Color(255, 255, 255, 60));
            var size = font.MeasureWidth(label, 26);
            Text(label, new Vector2(rect.X + (rect.Width - size) / 2, rect.Y + 8), 26, on ? new Color(40, 30, 20, 255) : Color.RayWhite);
        }
        if (Summary != null)
        {
            float w = font.MeasureWidth(Summary, 30) + 48;
            var box = new Rectangle((width - w) / 2, height / 2f - 40, w, 80);
            Raylib.DrawRectangleRounded(box, 0.3f, 6, new Color(20, 20, 30, 210));
            Text(Summary, new Vector2(box.X + 24, box.Y + 24), 30, Color.RayWhite);
        }
    }

    private string Progress()
    {
        int seconds = ticksRun / GameClock.TicksPerSecond, total = replay.Claim.Frames / GameClock.TicksPerSecond;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00} / {total / 60}:{total % 60:00}");
    }

    private void Text(string text, Vector2 at, float size, Color color) =>
        Raylib.DrawTextEx(font.RaylibFont, text, at, size, size * font.SpacingRatio, color);

    private IEnumerable<(string Label, Rectangle Rect, bool On)> Buttons(int width, int height)
    {
        float x = width - 24f - (Speeds.Length + 1) * 86f, y = height - BarHeight + 12;
        yield return (Paused ? "Play" : "Pause", new Rectangle(x, y, 80, 40), Paused);
        for (int i = 0; i < Speeds.Length; i++)
            yield return ("×" + Speeds[i].ToString(CultureInfo.InvariantCulture), new Rectangle(x + (i + 1) * 86f, y, 80, 40), i == speedIndex && !Paused);
    }

    private void FollowControls()
    {
        if (Pressed(ControlAction.Back)) LeaveAsked = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Pressed(ControlAction.Pause) || PadPressed(ControlAction.Confirm))
            Paused = !Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.One)) SetSpeed(0);
        if (Raylib.IsKeyPressed(KeyboardKey.Two)) SetSpeed(1);
        if (Raylib.IsKeyPressed(KeyboardKey.Four)) SetSpeed(2);
        if (KeyPressed(ControlAction.MenuRight) || Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceRight) ||
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightTrigger1)) SetSpeed(speedIndex + 1);
        if (KeyPressed(ControlAction.MenuLeft) || Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceLeft) ||
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftTrigger1)) SetSpeed(speedIndex - 1);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Click(Raylib.GetMousePosition());
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (KeyPressed(ControlAction.Fullscreen) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Raylib.ToggleBorderlessWindowed();
    }

    private bool Pressed(ControlAction action) => KeyPressed(action) || PadPressed(action);

    private bool KeyPressed(ControlAction action)
    {
        var keys = bindings.KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
            if (Raylib.IsKeyPressed(KeyMap.ToRaylib(keys[i]))) return true;
        return false;
    }

    private bool PadPressed(ControlAction action) =>
        PadLayout.ButtonOf(bindings.PadOf(action)) is { } button && Raylib.IsGamepadButtonPressed(Pad, button);

    private void Click(Vector2 at)
    {
        int index = 0;
        foreach (var (_, rect, _) in Buttons(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            if (Raylib.CheckCollisionPointRec(at, rect))
            {
                if (index == 0) Paused = !Paused;
                else SetSpeed(index - 1);
                return;
            }
            index++;
        }
    }

    private void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        Paused = false;
    }
}

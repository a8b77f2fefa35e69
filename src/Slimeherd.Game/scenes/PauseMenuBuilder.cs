/*
 * Builds the pause menu as a root object holding the PauseMenu component, with a modal canvas
 * beneath it for the shade, card and buttons. The buttons call straight into that component, which
 * is handed its panel, the options view and the flock before it is returned.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The arena's pause menu (resume, options, quit) over a dimmed arena.</summary>
public static class PauseMenuBuilder
{
    /// <summary>
    /// Between the result panel's 500 and the options panel's 700, so options opened from here are
    /// drawn over this menu.
    /// </summary>
    public const int SortingOrder = 600;

    public static PauseMenu Build(Runtime runtime, OptionsView options, Flock? flock = null)
    {
        // The component is added before its fields are set, so waking stays suspended until the
        // block is left with all three assigned.
        using (runtime.SuspendWake())
        {
            var root = runtime.CreateObject("Pause");
            var pause = root.AddComponent<PauseMenu>();
            var canvas = UiKit.Canvas(runtime, "Pause Menu", SortingOrder, root.Transform);
            canvas.Modal = true;
            UiKit.Fill(runtime, canvas.Transform, "Shade", Palette.Shade);
            var card = UiKit.Panel(runtime, canvas.Transform, "Pause Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 720));
            var c = card.Transform;
            UiKit.Text(runtime, c, "Heading", "Paused", 110, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(700, 140), Palette.Wall);
            UiKit.Button(runtime, c, "Resume", "Resume", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(480, 130), pause.Resume, 70);
            UiKit.Button(runtime, c, "Pause Options", "Options", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(420, 110), pause.ShowOptions);
            UiKit.Button(runtime, c, "Pause Quit", "Quit to menu", new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(420, 110), pause.Quit, 52);
            pause.panel = canvas.Object;
            pause.optionsView = options;
            // Stays null when the caller passes no flock.
            pause.flock = flock;
            return pause;
        }
    }
}

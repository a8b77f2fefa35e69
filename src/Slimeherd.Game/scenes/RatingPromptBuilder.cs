/*
 * Provides the one rating prompt, returning the live one from the runtime's services or building
 * it when there is none. A new prompt sits on a root object, with its modal canvas as a child, and
 * its three buttons call the prompt's own methods.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The rate-this-game prompt and its panel, kept across scenes.</summary>
public static class RatingPromptBuilder
{
    /// <summary>
    /// Higher than the result, pause and options panels (500, 600 and 700), so the prompt is drawn
    /// over them.
    /// </summary>
    public const int SortingOrder = 850;

    public static RatingPrompt Ensure(Runtime runtime)
    {
        if (runtime.Services.Get<RatingPrompt>() is { } live) return live;
        // Holds back waking until the panel is assigned near the end of the block; the return
        // inside it still ends the suspension.
        using (runtime.SuspendWake())
        {
            var root = runtime.CreateObject("Rating Prompt");
            var prompt = root.AddComponent<RatingPrompt>();
            var canvas = UiKit.Canvas(runtime, "Rate Panel", SortingOrder, root.Transform);
            canvas.Modal = true;
            UiKit.Fill(runtime, canvas.Transform, "Shade", Palette.Shade);
            var card = UiKit.Panel(runtime, canvas.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 560));
            UiKit.Text(runtime, card.Transform, "Question", "Enjoying Slimeherd?", 84, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(900, 120), Palette.Ink);
            UiKit.Text(runtime, card.Transform, "Ask", "A rating helps the slimes grow!", 46, new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(900, 80), Palette.Wall);
            // One row of answers under the question, so none of them covers it.
            UiKit.Button(runtime, card.Transform, "Rate", "Rate it!", new Vector2(0.5f, 0f), new Vector2(-300, 120), new Vector2(310, 116), prompt.Rate, 56);
            // Set at 15 rather than 0 because its neighbours differ in width: the three span -455
            // to -145, -110 to 140 and 170 to 450, leaving gaps of 35 and 30.
            UiKit.Button(runtime, card.Transform, "Later", "Later", new Vector2(0.5f, 0f), new Vector2(15, 120), new Vector2(250, 116), prompt.Later, 56);
            UiKit.Button(runtime, card.Transform, "Never", "No thanks", new Vector2(0.5f, 0f), new Vector2(310, 120), new Vector2(280, 116), prompt.DontAskAgain, 46);
            prompt.panel = canvas.Object;
            return prompt;
        }
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The rate-this-game prompt and its panel, kept across scenes.</summary>
public static class RatingPromptBuilder
{
    public const int SortingOrder = 850;

    public static RatingPrompt Ensure(Runtime runtime)
    {
        if (runtime.Services.Get<RatingPrompt>() is { } live) return live;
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
            UiKit.Button(runtime, card.Transform, "Rate", "Rate it!", new Vector2(0.5f, 0f), new Vector2(-230, 120), new Vector2(380, 120), prompt.Rate);
            UiKit.Button(runtime, card.Transform, "Later", "Later", new Vector2(0.5f, 0f), new Vector2(200, 120), new Vector2(280, 120), prompt.Later);
            UiKit.Button(runtime, card.Transform, "Never", "No thanks", new Vector2(1f, 1f), new Vector2(-150, -50), new Vector2(240, 70), prompt.DontAskAgain, 34);
            prompt.panel = canvas.Object;
            return prompt;
        }
    }
}

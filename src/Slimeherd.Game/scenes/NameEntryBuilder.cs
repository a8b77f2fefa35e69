using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// Adds the leaderboard part to the arena's result card: the name prompt with its name box, shown while
/// the name is asked for where the play-again and menu buttons appear later; the rank line under those
/// buttons; the name entry itself and the leaderboard client.
/// </summary>
public static class NameEntryBuilder
{
    /// <summary>Centre of the name prompt on the card (the buttons' place, free until the name is sent).</summary>
    public static readonly Vector2 EntryPosition = new(0f, -255f);

    /// <summary>Centre of the rank line on the card, under the buttons.</summary>
    public static readonly Vector2 RankPosition = new(0f, -343f);

    public static readonly Vector2 EntrySize = new(900f, 240f);

    /// <param name="panel">The result panel object, which the Flock activates when the run ends.</param>
    /// <param name="card">The card of the panel that the texts go on (its centre is the origin of the positions).</param>
    public static ResultNameEntry Build(Runtime runtime, SceneObject panel, Transform card, Flock flock)
    {
        OnlineServices.CreateScoreManager(runtime);
        var middle = new Vector2(0.5f, 0.5f);
        var entry = UiKit.Rect(runtime, card, "Ask Name", middle, EntryPosition, EntrySize);
        UiKit.Text(runtime, entry.Transform, "Prompt", "Your name for the leaderboard", 42, new Vector2(0.5f, 1f), new Vector2(0, -26),
            new Vector2(EntrySize.X, 52), Palette.Ink);
        var box = UiKit.Image(runtime, entry.Transform, "Name Box", middle, new Vector2(0, -4), new Vector2(560, 96), Palette.Ink, 30f);
        box.RaycastTarget = false;
        var nameText = UiKit.Label(runtime, box.Transform, "Name", "", 62, Palette.Accent);
        nameText.RichText = false;
        UiKit.Text(runtime, entry.Transform, "Hint", "Press Enter to send", 32, new Vector2(0.5f, 0f), new Vector2(0, 24),
            new Vector2(EntrySize.X, 42), Palette.Button);
        var rankText = UiKit.Text(runtime, card, "Rank", "", 52, middle, RankPosition, new Vector2(EntrySize.X, 64), Palette.Button);

        var nameInput = panel.AddComponent<NameInput>();
        var result = panel.AddComponent<ResultNameEntry>();
        result.flock = flock;
        result.nameInput = nameInput;
        result.nameText = nameText;
        result.entry = entry.Object;
        result.rankText = rankText;
        return result;
    }
}

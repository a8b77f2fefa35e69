using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The leaderboard part of the arena's result card: a box with the name prompt, the letter picker (nine
/// slots, the arrows over and under the cursor), its OK button, a hint for each kind of player and the
/// rank line; the name entry itself and the leaderboard client.
/// </summary>
public static class NameEntryBuilder
{
    public static readonly Vector2 BoxSize = new(720f, 640f);
    public static readonly Vector2 SlotSize = new(64f, 88f);
    public const float SlotStep = 72f;

    /// <param name="panel">The result panel object, which the Flock activates when the run ends.</param>
    /// <param name="card">The card of the panel that the box goes on.</param>
    /// <param name="centre">The box's centre on the card.</param>
    public static ResultNameEntry Build(Runtime runtime, SceneObject panel, Transform card, Flock flock, Vector2 centre)
    {
        OnlineServices.CreateScoreManager(runtime);
        var middle = new Vector2(0.5f, 0.5f);
        var box = UiKit.Image(runtime, card, "Leaderboard Box", middle, centre, BoxSize, Palette.PanelEdge.WithAlpha(0.35f), 36f);
        box.RaycastTarget = false;
        var b = box.Transform;
        var entry = UiKit.Rect(runtime, b, "Ask Name", middle, Vector2.Zero, BoxSize);
        var prompt = UiKit.Text(runtime, entry.Transform, "Prompt", ResultNameEntry.AskText, 42, middle, new Vector2(0, 250), new Vector2(680, 56), Palette.Ink);
        prompt.ShrinkToFit = true;
        var nameInput = panel.AddComponent<NameInput>();
        var picker = Picker(runtime, entry.Transform, nameInput, new Vector2(0, 90));
        var ok = UiKit.Button(runtime, entry.Transform, "Send Name", "OK", middle, new Vector2(0, -80), new Vector2(240, 96), () => { }, 50);
        UiKit.Text(runtime, entry.Transform, "Hint", "Type it, or ▲ ▼ change a letter and ◀ ▶ move", 30, middle, new Vector2(0, -165),
            new Vector2(680, 44), Palette.Button);
        var noScore = UiKit.Text(runtime, b, "No Score", "Eat some food to score,\nthen put your name on the board!", 44, middle, new Vector2(0, 60),
            new Vector2(680, 200), Palette.Wall);
        var rankText = UiKit.Text(runtime, b, "Rank", "", 40, middle, new Vector2(0, -255), new Vector2(690, 60), Palette.Button);
        rankText.RichText = true;
        rankText.ShrinkToFit = true;

        var result = panel.AddComponent<ResultNameEntry>();
        result.flock = flock;
        result.nameInput = nameInput;
        result.entry = entry.Object;
        result.prompt = prompt;
        result.picker = picker;
        result.okButton = ok.GetComponent<UIButton>();
        result.noScore = noScore.Object;
        result.rankText = rankText;
        return result;
    }

    /// <summary>Nine letter slots in a row with the step arrows over and under the cursor's slot, and a frame shown while it has the focus.</summary>
    private static LetterPicker Picker(Runtime runtime, Transform parent, NameInput nameInput, Vector2 position)
    {
        int count = NameInput.MaxLength;
        var size = new Vector2(SlotStep * count + 24f, SlotSize.Y + 150f);
        var root = UiKit.Rect(runtime, parent, "Letter Picker", new Vector2(0.5f, 0.5f), position, size);
        var frame = UiKit.Image(runtime, root.Transform, "Focus Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X, SlotSize.Y + 24f),
            Palette.Accent, 20f);
        frame.RaycastTarget = false;
        var picker = root.Object.AddComponent<LetterPicker>();
        picker.nameInput = nameInput;
        picker.focusFrame = frame.Object;
        picker.slots = new UIImage[count];
        picker.letters = new UIText[count];
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) / 2f) * SlotStep;
            var slot = UiKit.Image(runtime, root.Transform, "Slot " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(x, 0), SlotSize, Palette.Ink, 14f);
            var letter = UiKit.Label(runtime, slot.Transform, "Letter", "_", 60, Palette.Accent);
            letter.RichText = false;
            picker.slots[i] = slot;
            picker.letters[i] = letter;
        }
        picker.upArrow = Arrow(runtime, root.Transform, "Letter Up", "▲", SlotSize.Y / 2f + 40f);
        picker.downArrow = Arrow(runtime, root.Transform, "Letter Down", "▼", -SlotSize.Y / 2f - 40f);
        picker.slotColor = Palette.Ink;
        picker.cursorColor = Palette.Button;
        picker.blinkColor = Palette.Wall.WithAlpha(0.75f);
        picker.letterColor = Palette.Accent;
        picker.freeColor = Palette.PanelEdge;
        return picker;
    }

    private static RectTransform Arrow(Runtime runtime, Transform parent, string name, string glyph, float y)
    {
        var arrow = UiKit.Image(runtime, parent, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(64, 56), Palette.Button, 16f);
        UiKit.Label(runtime, arrow.Transform, "Glyph", glyph, 40, Palette.ScoreText);
        return arrow.GetComponent<RectTransform>()!;
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The options' key page: a choice of which actions to show (the keys heard while playing, in menus,
/// everywhere, or the pad's buttons), a row per action with a button per key slot (<see cref="BindingButton"/>),
/// and "Reset to defaults" (which also puts back the pad's buttons). All of it in the panel's units.
/// </summary>
public static class KeysPageBuilder
{
    public const string ResetLabel = "Reset to defaults";

    private const float RowPitch = 8.5f;
    private const float RowHeight = 7.5f;
    private const float LabelX = -19f;
    private const float LabelWidth = 38f;
    private const float LabelFont = 5f;
    private const float KeyButtonWidth = 18.5f;
    private const float PadButtonWidth = 38f;
    private const float MaxRows = 7;

    /// <summary>The page has no label of its own, so the chooser takes the label's place.</summary>
    private const float LabelRoom = 11f;

    private static readonly ControlContext[] KeyGroups = { ControlContext.Playing, ControlContext.Menus, ControlContext.Everywhere };

    /// <summary>Builds the page; <paramref name="below"/> is where a row's control would go, under its (empty) label.</summary>
    public static void Build(Runtime runtime, Transform parent, float below)
    {
        float top = below + LabelRoom;
        var groups = new List<SceneObject>();
        foreach (var context in KeyGroups)
            groups.Add(Group(runtime, parent, context.ToString() + " Keys", top - 9f,
                ControlTable.All.Where(c => c.Context == context).ToArray(), padGroup: false));
        groups.Add(Group(runtime, parent, "Pad Buttons", top - 9f, ControlTable.All.Where(c => c.TakesPad).ToArray(), padGroup: true));

        var chooser = UiKit.ButtonLook(runtime, parent, "Keys Shown", "", new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(76, 8.5f), 5.5f);
        chooser.text!.RichText = false;
        var choice = chooser.Object.AddComponent<OptionChoice>();
        choice.option = GameOptions.KeysPage;
        choice.text = chooser.text;
        choice.OnChanged.Add(shown => Show(groups, shown));
        Show(groups, GameOptions.KeysPage.Get(runtime.Settings));

        float resetY = top - 9f - MaxRows * RowPitch - 1.5f;
        UiKit.Button(runtime, parent, "Reset Keys", ResetLabel, new Vector2(0.5f, 1f), new Vector2(0, resetY), new Vector2(50, 8), () =>
        {
            BindingCapture.Of(runtime).Cancel();
            Controls.Of(runtime).Save(Bindings.Defaults());
            runtime.Log.Info("controls: every key and button is back to its default");
        }, 5f);
    }

    private static void Show(List<SceneObject> groups, int shown)
    {
        for (int i = 0; i < groups.Count; i++) groups[i].SetActive(i == shown);
    }

    private static SceneObject Group(Runtime runtime, Transform parent, string name, float top, ControlInfo[] actions, bool padGroup)
    {
        var group = UiKit.Stretch(runtime, parent, name);
        for (int i = 0; i < actions.Length; i++)
        {
            float y = top - i * RowPitch;
            var label = UiKit.Text(runtime, group.Transform, actions[i].Label + " Label", actions[i].Label, FitFont(actions[i].Label, LabelWidth, LabelFont),
                new Vector2(0.5f, 1f), new Vector2(LabelX, y), new Vector2(LabelWidth, RowHeight), Palette.Ink, TextAlignment.Left);
            label.RaycastTarget = false;
            if (padGroup) Slot(runtime, group.Transform, actions[i].Action, BindingCapture.PadSlot, 20f, y, PadButtonWidth);
            else
                for (int slot = 0; slot < ControlTable.KeySlots; slot++)
                    Slot(runtime, group.Transform, actions[i].Action, slot, 10.5f + slot * (KeyButtonWidth + 1f), y, KeyButtonWidth);
        }
        return group.Object;
    }

    private static void Slot(Runtime runtime, Transform parent, ControlAction action, int slot, float x, float y, float width)
    {
        string name = action + (slot == BindingCapture.PadSlot ? " Pad" : " Key " + (slot + 1));
        var feel = UiKit.ButtonLook(runtime, parent, name, "", new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, RowHeight), 4.5f);
        feel.text!.RichText = false;
        var button = feel.Object.AddComponent<BindingButton>();
        button.action = action;
        button.slot = slot;
        button.text = feel.text;
        button.width = width;
    }

    /// <summary>A letter size at which <paramref name="text"/> fits <paramref name="width"/>, at most <paramref name="largest"/>.</summary>
    public static float FitFont(string text, float width, float largest) => MathF.Min(largest, width / (0.58f * MathF.Max(1, text.Length) + 0.6f));
}

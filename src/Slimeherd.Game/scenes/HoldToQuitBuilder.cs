/*
 * Builds the hold-to-quit card and attaches the HoldEscToQuit component that receives its bar. The
 * scene builders call it once each, with a parent in the menu overlays and without one in the
 * arena.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The hold-to-quit overlay: a small card at the top of the screen whose bar fills while Escape is held.</summary>
public static class HoldToQuitBuilder
{
    public const int SortingOrder = 750;

    public static HoldEscToQuit Build(Runtime runtime, Transform? parent = null)
    {
        var canvas = UiKit.Canvas(runtime, "Hold To Quit", SortingOrder, parent);
        var face = UiKit.Panel(runtime, canvas.Transform, "Hold Panel", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(720, 170));
        var hint = UiKit.Text(runtime, face.Transform, "Hint", "Hold ESC to leave", 52, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(680, 70), Palette.Ink);
        ControlPrompt.Attach(hint, ControlPrompts.HoldToQuit);
        var track = UiKit.Image(runtime, face.Transform, "Track", new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(560, 30), Palette.PanelEdge, 15f);
        var bar = UiKit.Fill(runtime, track.Transform, "Bar", Palette.Food, 0f, 15f);
        // Scaling x from 0 to 1 then fills the track from its left end, not outwards from the
        // middle.
        bar.GetComponent<Engine.UI.RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        // The component goes on the parent of the face that Panel returns, so it sits on the
        // object holding the whole card; this relies on Panel nesting the face in one.
        var panel = face.Transform.Parent!.Object;
        var hold = panel.AddComponent<HoldEscToQuit>();
        hold.bar = bar.Transform;
        return hold;
    }
}

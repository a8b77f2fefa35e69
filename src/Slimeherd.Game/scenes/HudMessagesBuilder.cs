using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The scene's message service: a message line near the top of the screen and a world-space canvas for status texts;
/// the line also says when progress cannot be saved.
/// </summary>
public static class HudMessagesBuilder
{
    public const int SortingOrder = 550;

    public static HudManager Build(Runtime runtime)
    {
        var canvas = UiKit.Canvas(runtime, "Messages", SortingOrder);
        var line = UiKit.Text(runtime, canvas.Transform, "Message", "", 64, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(1600, 100),
            Color.White.WithAlpha(0f), TextAlignment.Center, outline: true);
        var world = runtime.CreateObject("Status Canvas");
        world.Transform.Position = new Vector3(0f, 0f, -1f);
        var worldCanvas = world.AddComponent<Canvas>();
        worldCanvas.Mode = CanvasMode.WorldSpace;
        worldCanvas.WorldSize = new Vector2(60f, 40f);
        var hud = canvas.Object.AddComponent<HudManager>();
        hud.infoDisplay = line;
        hud.worldCanvas = world.Transform;
        hud.flyingText = StatusTemplate();
        SaveProblemStrip(runtime, canvas.Transform);
        return hud;
    }

    /// <summary>A dark strip along the top edge (clear of the menu buttons and the result panel) that says progress cannot be saved.</summary>
    private static void SaveProblemStrip(Runtime runtime, Transform canvas)
    {
        var strip = UiKit.Image(runtime, canvas, "Save Problem", new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(1100, 110),
            Palette.Ink.WithAlpha(0.92f), 30f);
        strip.RaycastTarget = false;
        var text = UiKit.Label(runtime, strip.Transform, "Save Problem Text", "", 44, Palette.Accent);
        text.RaycastTarget = false;
        var notice = canvas.Object.AddComponent<SaveProblemNotice>();
        notice.panel = strip.Object;
        notice.text = text;
    }

    /// <summary>A short bold text in world units that rises and fades away.</summary>
    private static Template<UIText> StatusTemplate() => new("Status", runtime =>
    {
        var obj = runtime.CreateObject("Status");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(8f, 1.6f);
        var text = obj.AddComponent<UIText>();
        text.FontSize = 1.1f;
        text.Outline = true;
        text.Color = Palette.Accent;
        obj.AddComponent<StatusText>();
        return text;
    });
}

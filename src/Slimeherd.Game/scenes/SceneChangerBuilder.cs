using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The scene changer with its shutters and spinner on a top canvas, all kept alive across scene
/// loads. Made by whichever scene comes first; a live one is reused.
/// </summary>
public static class SceneChangerBuilder
{
    public const int SortingOrder = 1000;

    public static SceneChanger Ensure(Runtime runtime)
    {
        if (runtime.Services.Get<SceneChanger>() is { } live) return live;
        var canvas = UiKit.Canvas(runtime, "Scene Changer", SortingOrder);
        var blinders = canvas.Object.AddComponent<Blinders>();
        blinders.startsOpen = true;
        blinders.left = Shutter(runtime, canvas.Transform, "Left Shutter", 0f).Transform;
        blinders.right = Shutter(runtime, canvas.Transform, "Right Shutter", 1f).Transform;
        var spinner = UiKit.Image(runtime, canvas.Transform, "Spinner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220),
            Engine.Core.Color.White, 0f, UiArt.For(runtime).Spinner);
        spinner.RaycastTarget = false;
        spinner.Object.AddComponent<Rotator>().speed = -6f;
        spinner.Transform.LocalScale = Vector3.Zero;
        var changer = canvas.Object.AddComponent<SceneChanger>();
        changer.blinders = blinders;
        changer.spinner = spinner.Transform;
        changer.canvas = canvas;
        return changer;
    }

    /// <summary>Half the screen, squashed toward its own outer edge when open.</summary>
    private static Engine.UI.UIImage Shutter(Runtime runtime, Transform parent, string name, float side)
    {
        var rect = UiKit.Stretch(runtime, parent, name);
        rect.AnchorMin = new Vector2(side * 0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f + side * 0.5f, 1f);
        rect.SizeDelta = new Vector2(2f, 0f); // a hair of overlap in the middle
        rect.Pivot = new Vector2(side, 0.5f);
        var image = rect.Object.AddComponent<Engine.UI.UIImage>();
        image.Color = Palette.Shutter;
        // A lighter edge along the middle where the two halves meet.
        var edge = UiKit.Stretch(runtime, rect.Transform, "Edge");
        edge.AnchorMin = new Vector2(1f - side, 0f);
        edge.AnchorMax = new Vector2(1f - side, 1f);
        edge.Pivot = new Vector2(1f - side, 0.5f);
        edge.SizeDelta = new Vector2(26f, 0f);
        var stripe = edge.Object.AddComponent<Engine.UI.UIImage>();
        stripe.Color = Palette.WallOutline;
        stripe.RaycastTarget = false;
        rect.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        return image;
    }
}

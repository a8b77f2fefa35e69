using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The options panel at the right edge of the screen, with its music and sound sliders. The panel
/// slides between 0 (open) and 90 units (closed); it sits in a dock scaled ×5, so those 90 units are
/// its whole width and the closed panel is just off the screen.
/// </summary>
public static class OptionsPanelBuilder
{
    public const int SortingOrder = 700;
    public const float DockScale = 5f;

    public static OptionsView Build(Runtime runtime, Transform? parent = null)
    {
        var canvas = UiKit.Canvas(runtime, "Options", SortingOrder, parent);
        var view = canvas.Object.AddComponent<OptionsView>();
        var dock = UiKit.Rect(runtime, canvas.Transform, "Options Dock", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90, 130), new Vector2(1f, 0.5f));
        dock.Transform.LocalScale = new Vector3(DockScale, DockScale, 1f);
        var panel = UiKit.Rect(runtime, dock.Transform, "Options Panel", new Vector2(1f, 0.5f), new Vector2(90, 0), new Vector2(90, 130), new Vector2(1f, 0.5f));
        var edge = panel.Object.AddComponent<UIImage>();
        edge.Color = Palette.PanelEdge;
        edge.CornerRadius = 9f;
        var face = UiKit.Fill(runtime, panel.Transform, "Face", Palette.Panel, 2f, 8f);
        face.RaycastTarget = false;
        var f = face.Transform;
        UiKit.Text(runtime, f, "Title", "Options", 13, new Vector2(0.5f, 1f), new Vector2(0, -11), new Vector2(80, 16), Palette.Wall);
        UiKit.Text(runtime, f, "Music Label", "Music", 8, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(76, 10), Palette.Ink, TextAlignment.Left);
        view.musicSlider = Slider(runtime, f, "Music Slider", -40);
        UiKit.Text(runtime, f, "Sound Label", "Sound", 8, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(76, 10), Palette.Ink, TextAlignment.Left);
        view.soundSlider = Slider(runtime, f, "Sound Slider", -68);
        ScreenEffectsButton(runtime, f);
        UiKit.Button(runtime, f, "Close", "Close", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(48, 16), () => view.ToggleOptions(false), 9);
        view.options = panel;
        view.musicSlider.OnValueChanged.Add(_ => view.ChangeMusicVolume());
        view.soundSlider.OnValueChanged.Add(_ => view.ChangeSoundVolume());
        return view;
    }

    /// <summary>"Screen effects: full / reduced / off", for players bothered by shakes and flashes; each press picks the next.</summary>
    private static void ScreenEffectsButton(Runtime runtime, Transform parent)
    {
        var settings = runtime.Settings;
        GameButton? button = null;
        button = UiKit.Button(runtime, parent, "Screen Effects", EffectsLabel(settings), new Vector2(0.5f, 1f), new Vector2(0, -88),
            new Vector2(76, 16), () =>
            {
                ScreenEffectsOption.Set(settings, (ScreenEffectsOption.Get(settings) + 1) % ScreenEffectsOption.Names.Length);
                if (button?.text != null) button.text.Text = EffectsLabel(settings);
            }, 6.2f);
    }

    private static string EffectsLabel(Engine.Services.SettingsStore settings) =>
        "Screen effects: " + ScreenEffectsOption.Names[ScreenEffectsOption.Get(settings)];

    private static UISlider Slider(Runtime runtime, Transform parent, string name, float y)
    {
        var track = UiKit.Image(runtime, parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(72, 8), Palette.PanelEdge, 4f);
        var fill = UiKit.Stretch(runtime, track.Transform, "Fill");
        fill.AnchorMax = new Vector2(0.5f, 1f);
        var fillImage = fill.Object.AddComponent<UIImage>();
        fillImage.Color = Palette.SlimeGreen;
        fillImage.CornerRadius = 4f;
        fillImage.RaycastTarget = false;
        var handle = UiKit.Rect(runtime, track.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12));
        var knob = handle.Object.AddComponent<UIImage>();
        knob.Color = Palette.Button;
        knob.CornerRadius = 6f;
        var slider = track.Object.AddComponent<UISlider>();
        slider.Handle = handle;
        slider.Fill = fill;
        var focus = track.Object.AddComponent<SliderFocus>();
        focus.knob = knob;
        focus.normalColor = Palette.Button;
        focus.focusColor = Palette.ButtonHover;
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The options panel at the right edge of the screen. Its rows come from one list of pages (sound, screen,
/// pad), each a few rows of sliders and choices, with a tab a page along the top; a new option is one more
/// row in <see cref="Pages"/>. The panel slides between 0 (open) and 90 units (closed); it sits in a dock
/// scaled ×5, so those 90 units are its whole width and the closed panel is just off the screen.
/// </summary>
public static class OptionsPanelBuilder
{
    public const int SortingOrder = 700;
    public const float DockScale = 5f;
    public static readonly Vector2 PanelSize = new(90, 150);

    private const float RowsTop = -44f;
    private const float RowPitch = 27f;
    private const float ControlWidth = 76f;

    /// <summary>The font's average letter width as a part of its size, near enough to fit a label to a width.</summary>
    private const float LetterWidth = 0.56f;

    /// <summary>One row of a page: its label, and what builds its control below the label.</summary>
    private sealed record Row(string Label, Action<Runtime, Transform, float> Build);

    private sealed record Page(string Title, Row[] Rows);

    public static OptionsView Build(Runtime runtime, Transform? parent = null)
    {
        var canvas = UiKit.Canvas(runtime, "Options", SortingOrder, parent);
        var view = canvas.Object.AddComponent<OptionsView>();
        // The dock's room at full size, shrunk to fit a short window or a large UI scale.
        var clear = UiKit.AboveBanner(runtime, canvas.Transform, "Options Area");
        var room = UiKit.Rect(runtime, clear.Transform, "Options Room", new Vector2(1f, 0.5f), Vector2.Zero, PanelSize * DockScale, new Vector2(1f, 0.5f));
        room.FitInParent = true;
        room.FitMargin = 0f;
        var dock = UiKit.Rect(runtime, room.Transform, "Options Dock", new Vector2(1f, 0.5f), Vector2.Zero, PanelSize, new Vector2(1f, 0.5f));
        dock.Transform.LocalScale = new Vector3(DockScale, DockScale, 1f);
        var panel = UiKit.Rect(runtime, dock.Transform, "Options Panel", new Vector2(1f, 0.5f), new Vector2(90, 0), PanelSize, new Vector2(1f, 0.5f));
        var edge = panel.Object.AddComponent<UIImage>();
        edge.Color = Palette.PanelEdge;
        edge.CornerRadius = 9f;
        var face = UiKit.Fill(runtime, panel.Transform, "Face", Palette.Panel, 2f, 8f);
        face.RaycastTarget = false;
        var f = face.Transform;
        UiKit.Text(runtime, f, "Title", "Options", 13, new Vector2(0.5f, 1f), new Vector2(0, -11), new Vector2(80, 16), Palette.Wall);
        var pages = Pages(view);
        for (int i = 0; i < pages.Length; i++)
        {
            view.pages.Add(BuildPage(runtime, f, pages[i]));
            view.tabs.Add(Tab(runtime, f, view, pages, i));
        }
        UiKit.Button(runtime, f, "Close", "Close", new Vector2(0.5f, 0f), new Vector2(0, 13), new Vector2(48, 15), () => view.ToggleOptions(false), 9);
        view.options = panel;
        view.ShowPage(0);
        return view;
    }

    /// <summary>Every option of the panel, page by page, in the order they are shown.</summary>
    private static Page[] Pages(OptionsView view) => new[]
    {
        new Page("Sound", new[]
        {
            new Row("Music", (rt, parent, y) =>
            {
                view.musicSlider = Slider(rt, parent, "Music Slider", y, ControlWidth);
                view.musicSlider.OnValueChanged.Add(_ => view.ChangeMusicVolume());
            }),
            new Row("Sound", (rt, parent, y) =>
            {
                view.soundSlider = Slider(rt, parent, "Sound Slider", y, ControlWidth);
                view.soundSlider.OnValueChanged.Add(_ => view.ChangeSoundVolume());
            }),
            SteppedRow(GameOptions.FocusLoss),
        }),
        new Page("Screen", new[]
        {
            SteppedRow(GameOptions.ScreenEffects),
            SteppedRow(GameOptions.Colours),
            // A button suits the UI scale better than a slider: the panel grows or shrinks as the number changes,
            // and would move a dragged handle away from the pointer.
            SteppedRow(GameOptions.UiScale, _ => UiScaleOption.Apply(view.Runtime)),
        }),
        new Page("Pad", new[]
        {
            NumberRow(GameOptions.PadPointerSpeed),
            NumberRow(GameOptions.PadDeadZone),
        }),
        new Page("Keys", new[]
        {
            new Row("", KeysPageBuilder.Build),
        }),
        new Page("Daily", new[]
        {
            SteppedRow(GameOptions.Ghost),
        }),
    };

    private static SceneObject BuildPage(Runtime runtime, Transform parent, Page page)
    {
        var rows = UiKit.Stretch(runtime, parent, page.Title + " Page");
        for (int i = 0; i < page.Rows.Length; i++)
        {
            float y = RowsTop - i * RowPitch;
            string text = page.Rows[i].Label;
            if (text.Length > 0) Label(runtime, rows.Transform, text, y);
            page.Rows[i].Build(runtime, rows.Transform, y - 11f);
        }
        return rows.Object;
    }

    private static void Label(Runtime runtime, Transform parent, string text, float y)
    {
        // A long label ("When the window loses focus") gets a smaller letter so it stays inside the panel.
        float font = MathF.Min(7f, ControlWidth / (LetterWidth * text.Length));
        var label = UiKit.Text(runtime, parent, text + " Label", text, font, new Vector2(0.5f, 1f),
            new Vector2(0, y), new Vector2(ControlWidth, 9), Palette.Ink, TextAlignment.Left);
        label.RaycastTarget = false;
    }

    /// <summary>A tab along the top: it shows its page and hides the others.</summary>
    private static GameButton Tab(Runtime runtime, Transform parent, OptionsView view, Page[] pages, int index)
    {
        // Tabs share the panel's width (less its rims) once there are too many for their own,
        // all in one letter size at which the longest title fits.
        const float gap = 1f;
        int count = pages.Length;
        float width = MathF.Min(26f, (PanelSize.X - 4f) / count - gap);
        float x = (index - (count - 1) / 2f) * (width + gap);
        float font = MathF.Min(6.5f, (width - 2f) / (0.6f * pages.Max(p => p.Title.Length)));
        return UiKit.Button(runtime, parent, pages[index].Title + " Tab", pages[index].Title, new Vector2(0.5f, 1f), new Vector2(x, -26),
            new Vector2(width, 11), () => view.ShowPage(index), font);
    }

    /// <summary>A stored choice (or a number stepped like one): a button naming the chosen one; each press picks the next.</summary>
    private static Row SteppedRow(ISteppedOption option, Action<int>? changed = null) => new(option.Label, (runtime, parent, y) =>
    {
        var feel = UiKit.ButtonLook(runtime, parent, option.Label, "", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(ControlWidth, 13), 6f);
        feel.text!.RichText = false;
        var control = feel.Object.AddComponent<OptionChoice>();
        control.option = option;
        control.text = feel.text;
        if (changed != null) control.OnChanged.Add(changed);
        control.Show();
    });

    /// <summary>A stored number: a slider stepping by the number's step, with the value written beside it.</summary>
    private static Row NumberRow(StoredNumber number) => new(number.Label, (runtime, parent, y) =>
    {
        var settings = runtime.Settings;
        var slider = Slider(runtime, parent, number.Label + " Slider", y, 52f, -12f);
        var value = UiKit.Text(runtime, parent, number.Label + " Value", number.Describe(number.Get(settings)), 6.5f, new Vector2(0.5f, 1f),
            new Vector2(28, y), new Vector2(22, 9), Palette.Ink, TextAlignment.Right);
        value.RaycastTarget = false;
        slider.MinValue = number.Min;
        slider.MaxValue = number.Max;
        slider.KeyStep = number.Step / (float)(number.Max - number.Min);
        slider.SetValueWithoutNotify(number.Get(settings));
        slider.OnValueChanged.Add(v =>
        {
            number.Set(settings, (int)MathF.Round(v));
            int kept = number.Get(settings);
            slider.SetValueWithoutNotify(kept);
            value.Text = number.Describe(kept);
        });
    });

    private static UISlider Slider(Runtime runtime, Transform parent, string name, float y, float width, float x = 0f)
    {
        var track = UiKit.Image(runtime, parent, name, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, 8), Palette.PanelEdge, 4f);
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

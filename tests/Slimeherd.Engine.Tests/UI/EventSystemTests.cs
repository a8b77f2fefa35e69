using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.UI;

namespace Slimeherd.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Counts the pointer events an element gets.</summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> events = new();

        public void OnPointerEnter(PointerEvent e) => events.Add("enter");

        public void OnPointerExit(PointerEvent e) => events.Add("exit");

        public void OnPointerClick(PointerEvent e) => events.Add("click");
    }

    private static Canvas NewCanvas(HeadlessHost host, int order)
    {
        var canvas = host.Runtime.CreateObject("Canvas " + order).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A 400x400 image around the middle of the 1920x1080 canvas, plus <paramref name="offset"/>.</summary>
    private static Recorder NewBox(HeadlessHost host, Transform parent, string name, Vector2 offset = default, bool target = true)
    {
        var obj = host.Runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = offset;
        rect.SizeDelta = new Vector2(400, 400);
        obj.AddComponent<UIImage>().RaycastTarget = target;
        return obj.AddComponent<Recorder>();
    }

    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void The_topmost_element_gets_the_click_by_sorting_order_then_by_drawing_order()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var low = NewCanvas(host, 5);
        var high = NewCanvas(host, 10);
        var onHigh = NewBox(host, high.Transform, "High");
        var onLow = NewBox(host, low.Transform, "Low");
        var above = NewBox(host, low.Transform, "Later sibling");
        host.Input.PointerPosition = Middle;
        host.Step(i => i.Click());
        Assert.Equal(new[] { "enter", "click" }, onHigh.events);
        Assert.Empty(onLow.events);

        high.Object.SetActive(false);
        host.Step(i => i.Click());
        Assert.Equal(new[] { "enter", "click" }, above.events);
        Assert.Empty(onLow.events);
        Assert.Same(above.Object, host.Runtime.Events.Hovered);
    }

    [Fact]
    public void A_press_on_the_ui_is_marked_taken_and_one_elsewhere_or_through_a_non_target_is_not()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = NewCanvas(host, 0);
        var box = NewBox(host, canvas.Transform, "Box");
        NewBox(host, canvas.Transform, "Glass", target: false);
        bool takenInUpdate = false;
        host.Runtime.CreateObject("Arena").AddComponent<ArenaProbe>().seen = taken => takenInUpdate = taken;
        host.Input.PointerPosition = Middle;
        host.Step(i => i.PressPointer(1));
        Assert.True(takenInUpdate, "the updates see the press as taken by the UI");
        Assert.Equal(new[] { "enter" }, box.events);
        host.Step(i => i.ReleasePointer(1));
        host.Input.PointerPosition = new Vector2(20, 20);
        host.Step(i => i.PressPointer(0));
        Assert.False(takenInUpdate);
        Assert.Equal(new[] { "enter", "exit" }, box.events);
    }

    [Fact]
    public void An_element_hidden_under_the_pointer_hears_the_exit_when_it_shows_again_unless_the_pointer_is_back_on_it()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = NewCanvas(host, 0);
        var panel = host.Runtime.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>();
        var box = NewBox(host, panel.Transform, "Box");
        host.Input.PointerPosition = Middle;
        host.Step();

        panel.SetActive(false);
        host.Run(2);
        panel.SetActive(true);
        host.Run(2);
        Assert.Equal(new[] { "enter" }, box.events);

        panel.SetActive(false);
        host.Step();
        host.Input.PointerPosition = new Vector2(20, 20);
        host.Step();
        Assert.Equal(new[] { "enter" }, box.events);
        panel.SetActive(true);
        host.Run(2);
        Assert.Equal(new[] { "enter", "exit" }, box.events);
    }

    private sealed class ArenaProbe : Behaviour
    {
        public Action<bool>? seen;

        public override void Update() => seen?.Invoke(Input.PointerTakenByUi);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_element_it_was_pressed_on()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = NewCanvas(host, 0);
        var box = NewBox(host, canvas.Transform, "Box");
        host.Input.PointerPosition = Middle;
        host.Step(i => i.PressPointer());
        host.Input.PointerPosition = new Vector2(5, 5);
        host.Step(i => i.ReleasePointer());
        Assert.DoesNotContain("click", box.events);
    }

    [Fact]
    public void A_slider_jumps_to_a_press_follows_a_drag_and_tells_each_change_once()
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var canvas = NewCanvas(host, 0);
        var track = host.Runtime.CreateObject("Track", canvas.Transform);
        var rect = track.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1000, 40);
        track.AddComponent<UIImage>();
        var slider = track.AddComponent<UISlider>();
        var told = new List<float>();
        slider.OnValueChanged.Add(told.Add);
        host.Step();
        host.Input.PointerPosition = new Vector2(460 + 250, 540);
        host.Step(i => i.PressPointer());
        Assert.Equal(0.25f, slider.Value, 3);
        host.Input.PointerPosition = new Vector2(460 + 900, 560);
        host.Step();
        Assert.Equal(0.9f, slider.Value, 3);
        host.Input.PointerPosition = new Vector2(1900, 560);
        host.Step();
        host.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(3, told.Count);
        host.Step(i => i.ReleasePointer());
        slider.SetValueWithoutNotify(0.3f);
        Assert.Equal(3, told.Count);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_the_main_camera()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var cam = host.Runtime.CreateObject("Camera");
        cam.Tag = Rendering.Camera.MainTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Rendering.Camera>().OrthographicSize = 5f;
        var world = host.Runtime.CreateObject("World Canvas");
        world.Transform.Position = new Vector3(3f, 0f, 0f);
        var canvas = world.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        var obj = host.Runtime.CreateObject("Sign", world.Transform);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(2f, 2f);
        obj.AddComponent<UIImage>();
        var sign = obj.AddComponent<Recorder>();
        // World x 3 is 3/17.78 of the view's width right of the middle.
        host.Input.PointerPosition = new Vector2(640 + 3f / (10f * 1280f / 720f) * 1280f, 360);
        host.Step(i => i.Click());
        Assert.Equal(new[] { "enter", "click" }, sign.events);
    }
}

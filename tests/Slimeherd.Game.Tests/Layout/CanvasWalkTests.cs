/*
 * Compares two ways of computing an element's rectangle and scale: PlaceIn, fed with the parent's
 * result, and TryGetCanvasRect, asked about the element alone. The test brings a screen up through
 * LayoutTests.Open, resizes and rescales it while it runs, and after each step starts Walk at the
 * active canvases. Walk recurses through the children and adds mismatches to one shared list,
 * which must be empty at the end.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Layout;

/// <summary>The drawing's walk down a canvas, laying each element out in its parent once, against each element laid out from the canvas.</summary>
public class CanvasWalkTests
{
    [Theory]
    [InlineData("start")]
    [InlineData("options screen")]
    [InlineData("shop")]
    [InlineData("result")]
    [InlineData("pause options")]
    public void Laying_out_each_element_in_its_parent_gives_the_same_bits_as_laying_it_out_from_its_canvas(string screen)
    {
        using var host = LayoutTests.Open(screen);
        var faults = new List<string>();
        foreach (var (w, h, scale) in new[] { (800, 450, 2f), (3840, 1080, 0.75f), (1280, 720, 1.25f) })
        {
            host.Runtime.UiScale = scale;
            host.Input.SetWindow(w, h);
            // A few ticks each: fitted blocks shrink, and pop-ins and pulses scale elements between ticks.
            for (int tick = 0; tick < 5; tick++)
            {
                host.Step();
                foreach (var canvas in host.Runtime.Render.Canvases)
                {
                    if (!canvas.IsActiveAndEnabled || !UILayout.TryGetCanvasRect(canvas.Object, out var rect, out var s)) continue;
                    Walk(canvas.Object, canvas, rect, s, faults);
                }
            }
        }
        // One element can fail in several ticks and windows, so equal messages are merged before
        // the first twenty are shown.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(20)));
    }

    private static void Walk(SceneObject obj, Canvas canvas, RectF rect, System.Numerics.Vector2 scale, List<string> faults)
    {
        // Exact equality with no tolerance; an element that TryGetCanvasRect cannot place counts
        // as a fault too.
        if (!UILayout.TryGetCanvasRect(obj, out var alone, out var aloneScale) || !alone.Equals(rect) || !aloneScale.Equals(scale))
            faults.Add($"'{obj.Name}': walked {rect} x{scale}, alone {alone} x{aloneScale}");
        foreach (var child in obj.Transform.Children)
        {
            if (!child.Object.ActiveInHierarchy || (child.Object.GetComponent<Canvas>() is { } nested && nested != canvas)) continue;
            var childRect = UILayout.PlaceIn(child, obj.Transform, rect, scale, out var childScale);
            // The child's result is the next level's input, so a difference made high up carries
            // on into the elements below it.
            Walk(child.Object, canvas, childRect, childScale, faults);
        }
    }
}

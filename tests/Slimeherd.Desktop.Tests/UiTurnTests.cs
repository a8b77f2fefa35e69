using System.Numerics;
using Slimeherd.Desktop.Rendering;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.UI;

namespace Slimeherd.Desktop.Tests;

public class UiTurnTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)] // a corner pivot: the element swings about its corner
    public void A_turned_element_is_drawn_turned_counter_clockwise_about_its_pivot(float pivotX, float pivotY)
    {
        using var host = new HeadlessHost();
        var canvas = host.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var element = host.Runtime.CreateObject("Button", canvas.Transform);
        var rect = element.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.SizeDelta = new Vector2(200f, 100f);
        Assert.True(UILayout.TryGetCanvasRect(element, out var box, out _));
        var pivot = box.Min + new Vector2(box.Width, box.Height) * rect.Pivot;

        Assert.Equal(Affine2.Identity, UiPass.TurnedAboutPivot(element, Affine2.Identity, element.Runtime.Render.Interpolation, box)); // not turned: the map as it was
        element.Transform.LocalAngle = 90f;
        var turned = UiPass.TurnedAboutPivot(element, Affine2.Identity, element.Runtime.Render.Interpolation, box);

        AssertNear(pivot, turned.Apply(pivot));
        // In canvas units y runs up: a quarter turn takes the point right of the pivot above it, and the point above to the left.
        AssertNear(pivot + new Vector2(0f, 50f), turned.Apply(pivot + new Vector2(50f, 0f)));
        AssertNear(pivot + new Vector2(-30f, 0f), turned.Apply(pivot + new Vector2(0f, 30f)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

/*
 * Collects layout faults as readable strings instead of asserting, so a caller can gather them
 * over many windows and scales. Faults goes through the active screen-space canvases and lets Walk
 * report on each one's elements and gather its live controls, which it then compares pair by pair.
 * The controls of the canvas that sorts highest are kept until the end and tested with a raycast
 * at their centres. It reads the state as it stands, so callers step the host after changing the
 * window or the scale.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Layout;

/// <summary>
/// Looks at what the screen-space canvases show now, in screen pixels: every visible element must lie inside
/// the window, no two controls of one canvas may overlap, the pointer reaches every control of the topmost
/// canvas that has any (nothing of another canvas lies over it), and texts must not shrink below a readable size.
/// </summary>
public static class LayoutChecker
{
    /// <summary>Half a pixel of rounding either way is not a fault.</summary>
    private const float Slack = 0.5f;

    /// <summary>
    /// Returns an empty list when all is well. With minTextPixels left at 0 the text size is not
    /// checked.
    /// </summary>
    public static List<string> Faults(Runtime runtime, float minTextPixels = 0f)
    {
        // A closed options panel waits just off the screen's edge, by design.
        var closedOptions = runtime.FindAll<OptionsView>().Where(o => !o.IsOpen).Select(o => o.Object).ToHashSet();
        var faults = new List<string>();
        var window = new RectF(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        List<(SceneObject Control, RectF Rect)> topControls = new();
        int topOrder = int.MinValue;
        foreach (var canvas in runtime.FindAll<Canvas>())
        {
            if (canvas.Mode != CanvasMode.ScreenSpace || !canvas.Object.ActiveInHierarchy || closedOptions.Contains(canvas.Object)) continue;
            var controls = new List<(SceneObject Control, RectF Rect)>();
            Walk(canvas.Object, canvas, window, minTextPixels, faults, controls);
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                    if (Overlap(controls[i].Rect, controls[j].Rect))
                        faults.Add($"'{Path(controls[i].Control)}' {Show(controls[i].Rect)} overlaps '{Path(controls[j].Control)}' {Show(controls[j].Rect)}");
            // Strictly greater, so of two canvases with the same order the first one found stays
            // the top one. A canvas without controls does not count, however high it sorts.
            if (controls.Count > 0 && canvas.SortingOrder > topOrder)
            {
                topOrder = canvas.SortingOrder;
                topControls = controls;
            }
        }
        foreach (var (control, rect) in topControls)
        {
            var hit = runtime.Events.Raycast(rect.Center);
            // The ray may hit a child of the control, such as its label, so a hit on any
            // descendant is accepted; hitting nothing is a fault.
            if (hit == null || !IsWithin(hit, control)) faults.Add($"'{Path(control)}' {Show(rect)} is covered by '{(hit == null ? "nothing it answers" : Path(hit))}'");
        }
        return faults;
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Object == ancestor) return true;
        return false;
    }

    private static void Walk(SceneObject obj, Canvas canvas, RectF window, float minTextPixels, List<string> faults,
        List<(SceneObject, RectF)> controls)
    {
        if (!obj.ActiveInHierarchy) return;
        // Elements half a pixel or less wide or high are not judged, but their children are still
        // walked, since a child can be larger than its parent.
        if (obj != canvas.Object && UILayout.TryGetScreenRect(obj, out var rect, out _) && rect.Width > 0.5f && rect.Height > 0.5f)
        {
            // Only an enabled graphic with some opacity has to lie in the window. A control is
            // collected even if it draws nothing itself, so it still takes part in the overlap and
            // raycast checks.
            bool drawn = obj.Components.Any(c => c is UIGraphic { Enabled: true } g && g.Color.a > 0f);
            if (drawn && !Inside(rect, window)) faults.Add($"'{Path(obj)}' {Show(rect)} is not inside the {window.Width}x{window.Height} window");
            if (obj.Components.Any(IsLiveControl)) controls.Add((obj, rect));
            if (minTextPixels > 0f && obj.GetComponent<UIText>() is { Enabled: true } text && text.Text.Length > 0 && TextPixels(text, canvas) < minTextPixels)
                faults.Add($"'{Path(obj)}' writes at {TextPixels(text, canvas):0.#} px, under {minTextPixels} px");
        }
        foreach (var child in obj.Transform.Children)
        {
            // A nested canvas is left to the loop in Faults, which walks it with its own control
            // list and scale factor.
            if (child.Object.GetComponent<Canvas>() != null) continue;
            Walk(child.Object, canvas, window, minTextPixels, faults, controls);
        }
    }

    private static bool IsLiveControl(Component c) => c is ISelectable { Interactable: true } && c is Behaviour { Enabled: true };

    private static float TextPixels(UIText text, Canvas canvas)
    {
        // The narrower axis decides: font size 20 at a scale of (1, 0.8) on a canvas with factor
        // 1.25 gives 20 * 0.8 * 1.25 = 20 px.
        UILayout.TryGetCanvasRect(text.Object, out _, out var scale);
        return text.FontSize * MathF.Min(scale.X, scale.Y) * canvas.ScaleFactor;
    }

    private static bool Inside(RectF r, RectF window) =>
        r.X >= window.X - Slack && r.Y >= window.Y - Slack && r.Max.X <= window.Max.X + Slack && r.Max.Y <= window.Max.Y + Slack;

    /// <summary>
    /// The shared strip must be wider than one pixel on both axes. Spans of 0 to 100 and 99.5 to
    /// 200 share half a pixel and pass as neighbours.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Y, b.Y) > 1f;

    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(RectF r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";
}

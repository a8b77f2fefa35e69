using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// Drawing between ticks. A display that refreshes at 144 Hz shows some ticks twice and a 60 Hz one with a
/// jittery clock runs two ticks in one frame now and then; drawn as the last tick left them, objects would
/// judder. So the window remembers what is drawn (placements, the monsters' rings, the camera, the UI's
/// rectangles) just before the last tick of a frame, and draws every frame at <see cref="Fraction"/> of the
/// way from that state to the tick's result. The simulation never reads any of this, so replays stay exact.
/// Something put down by code rather than moved (a new or re-enabled object, one marked with
/// <see cref="Transform.MarkTeleported"/>, or one that jumped farther in a tick than anything moves) is drawn
/// where it is, not smeared across the jump.
/// </summary>
public sealed class DrawInterpolation
{
    /// <summary>World units in one tick past which a move is a jump (nothing in the arena moves near 180 units a second).</summary>
    public const float JumpDistance = 3f;

    /// <summary>Canvas units (of the 1920x1080 reference) in one tick past which a UI element's move is a jump.</summary>
    public const float CanvasJumpDistance = 400f;

    private readonly RenderWorld world;
    private Vector3[] blendedPoints = new Vector3[64];
    private float fraction = 1f;

    internal DrawInterpolation(RenderWorld world) => this.world = world;

    /// <summary>How many times the drawn state was remembered; marks which remembering each object's state belongs to.</summary>
    public int Epoch { get; private set; }

    /// <summary>How far from the remembered state to the last tick's to draw, 0 to 1. At 1 (the default) everything is drawn as the last tick left it.</summary>
    public float Fraction
    {
        get => fraction;
        set => fraction = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>
    /// The pointer in window pixels (origin top left) as the frame is drawn, when the window's own pointer is
    /// the one the game follows (not a pad's, a demo's or a replay's); null otherwise.
    /// </summary>
    public Vector2? LivePointer { get; set; }

    /// <summary>Remembers the drawn state; the window calls it just before the last tick it runs for a frame.</summary>
    public void Remember()
    {
        Epoch++;
        foreach (var renderer in world.Renderers)
            if (renderer.IsVisible) RememberRenderer(renderer);
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++) RememberCamera(cameras[i]);
        // Each canvas keeps its own state: the drawing order does not matter here.
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.Mode == CanvasMode.WorldSpace) Keep(ref canvas.pose, canvas.Transform.LocalToWorld);
            if (UILayout.TryGetCanvasRect(canvas.Object, out var rect, out var scale)) RememberElements(canvas.Object, canvas, rect, scale);
        }
    }

    /// <summary>The renderer's placement to draw with.</summary>
    public Matrix4x4 WorldOf(Renderer renderer) => Blend(in renderer.pose, renderer.Transform);

    /// <summary>A world-space canvas's placement to draw with.</summary>
    public Matrix4x4 WorldOf(Canvas canvas) => Blend(in canvas.pose, canvas.Transform);

    /// <summary>The camera's position (with its drawn offset) and orthographic size to draw with.</summary>
    public (Vector3 Position, float OrthographicSize) ViewOf(Camera camera)
    {
        var position = camera.Transform.Position + camera.DrawOffset;
        float size = camera.OrthographicSize;
        if (!Blends(camera.rememberedEpoch, camera.Transform)) return (position, size);
        var before = camera.rememberedView;
        if (Vector2.Distance(before.XY(), position.XY()) > JumpDistance) return (position, size);
        return (ExactMath.Lerp(before, position, fraction), camera.rememberedSize + (size - camera.rememberedSize) * fraction);
    }

    /// <summary>
    /// The points to draw a mesh's vertices or a line's points with: each between where it was and where it
    /// is (a monster's ring drawn from nodes between their two ticks). The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<Vector3> PointsOf(Renderer renderer, Vector3[] current)
    {
        ref readonly var pose = ref renderer.pose;
        if (!Blends(pose.Epoch, renderer.Transform) || pose.Points == null || pose.PointCount != current.Length) return current;
        if (blendedPoints.Length < current.Length) blendedPoints = new Vector3[Math.Max(current.Length, blendedPoints.Length * 2)];
        for (int i = 0; i < current.Length; i++)
        {
            var before = pose.Points[i];
            if (Vector2.Distance(before.XY(), current[i].XY()) > JumpDistance) return current;
            blendedPoints[i] = ExactMath.Lerp(before, current[i], fraction);
        }
        return blendedPoints.AsSpan(0, current.Length);
    }

    /// <summary>A UI element's rectangle and scale in canvas units, to draw with.</summary>
    public bool TryGetCanvasRect(SceneObject element, out RectF rect, out Vector2 scale)
    {
        if (!UILayout.TryGetCanvasRect(element, out var laidOut, out var laidOutScale))
        {
            rect = default;
            scale = Vector2.One;
            return false;
        }
        (rect, scale) = Between(element, laidOut, laidOutScale);
        return true;
    }

    /// <summary>
    /// A UI element's rectangle and scale to draw with, from where the layout puts it now (<paramref name="laidOut"/>
    /// and <paramref name="laidOutScale"/>, as <see cref="UILayout"/> gives them).
    /// </summary>
    public (RectF Rect, Vector2 Scale) Between(SceneObject element, RectF laidOut, Vector2 laidOutScale)
    {
        if (element.GetComponent<RectTransform>() is not { } rt || !Blends(rt.rememberedEpoch, element.Transform)) return (laidOut, laidOutScale);
        var before = rt.rememberedRect;
        if (Vector2.Distance(before.Min, laidOut.Min) > CanvasJumpDistance) return (laidOut, laidOutScale);
        var rect = new RectF(Mix(before.X, laidOut.X), Mix(before.Y, laidOut.Y), Mix(before.Width, laidOut.Width), Mix(before.Height, laidOut.Height));
        return (rect, ExactMath.Lerp(rt.rememberedScale, laidOutScale, fraction));
    }

    /// <summary>A UI element's turn about its pivot, in degrees, to draw with.</summary>
    public float AngleOf(SceneObject element)
    {
        float angle = element.Transform.LocalAngle;
        if (element.GetComponent<RectTransform>() is not { } rt || !Blends(rt.rememberedEpoch, element.Transform)) return angle;
        float turn = angle - rt.rememberedAngle;
        turn -= 360f * (float)Math.Round(turn / 360f);
        return rt.rememberedAngle + turn * fraction;
    }

    /// <summary>
    /// Where to draw a particle: back along its last step by the part of the tick not yet shown. A particle
    /// that came out in the last tick has made no step yet.
    /// </summary>
    public Vector2 PositionOf(ParticleSystem system, in ParticleSystem.Particle particle)
    {
        float step = system.LastStep;
        if (step <= 0f || particle.Age < step) return particle.Position;
        return particle.Position - particle.Velocity * (step * (1f - fraction));
    }

    /// <summary>A particle's rotation in degrees, as <see cref="PositionOf"/> places it.</summary>
    public float RotationOf(ParticleSystem system, in ParticleSystem.Particle particle)
    {
        float step = system.LastStep;
        if (step <= 0f || particle.Age < step) return particle.Rotation;
        return particle.Rotation - particle.Spin * (step * (1f - fraction));
    }

    private float Mix(float a, float b) => a + (b - a) * fraction;

    private bool Blends(int rememberedEpoch, Transform transform) =>
        fraction < 1f && rememberedEpoch == Epoch && Epoch > 0 && !transform.TeleportedSince(Epoch);

    private Matrix4x4 Blend(in TickPose pose, Transform transform)
    {
        var now = transform.LocalToWorld;
        if (!Blends(pose.Epoch, transform)) return now;
        return BlendPlacement(pose.World, now, fraction);
    }

    /// <summary>
    /// A placement between two: the position on the straight line, each axis turned and stretched part of
    /// the way (so a turning sprite keeps its size). A jump, or a flip of more than a right angle in one
    /// tick, is drawn where it ends.
    /// </summary>
    internal static Matrix4x4 BlendPlacement(Matrix4x4 before, Matrix4x4 now, float t)
    {
        var from = before.Translation;
        var to = now.Translation;
        if (Vector2.Distance(from.XY(), to.XY()) > JumpDistance) return now;
        var x = BlendAxis(new Vector2(before.M11, before.M12), new Vector2(now.M11, now.M12), t);
        var y = BlendAxis(new Vector2(before.M21, before.M22), new Vector2(now.M21, now.M22), t);
        if (x == null || y == null) return now;
        var blended = now;
        blended.M11 = x.Value.X;
        blended.M12 = x.Value.Y;
        blended.M21 = y.Value.X;
        blended.M22 = y.Value.Y;
        blended.Translation = ExactMath.Lerp(from, to, t);
        return blended;
    }

    private static Vector2? BlendAxis(Vector2 from, Vector2 to, float t)
    {
        if (from == to) return to;
        float lengthFrom = from.Length(), lengthTo = to.Length();
        if (lengthFrom < 1e-6f || lengthTo < 1e-6f) return ExactMath.Lerp(from, to, t);
        var dirFrom = from / lengthFrom;
        var dirTo = to / lengthTo;
        if (Vector2.Dot(dirFrom, dirTo) < 0f) return null;
        var direction = ExactMath.Lerp(dirFrom, dirTo, t);
        float length = direction.Length();
        if (length < 1e-6f) return null;
        return direction / length * (lengthFrom + (lengthTo - lengthFrom) * t);
    }

    private void RememberRenderer(Renderer renderer)
    {
        Keep(ref renderer.pose, renderer.Transform.LocalToWorld);
        var points = renderer switch
        {
            MeshRenderer mesh => mesh.Mesh?.Vertices,
            LineRenderer line => line.Positions,
            _ => null,
        };
        if (points == null) return;
        ref var pose = ref renderer.pose;
        if (pose.Points == null || pose.Points.Length < points.Length) pose.Points = new Vector3[points.Length];
        points.CopyTo(pose.Points, 0);
        pose.PointCount = points.Length;
    }

    private void Keep(ref TickPose pose, Matrix4x4 placement)
    {
        pose.Epoch = Epoch;
        pose.World = placement;
        pose.PointCount = -1;
    }

    private void RememberCamera(Camera camera)
    {
        camera.rememberedEpoch = Epoch;
        camera.rememberedView = camera.Transform.Position + camera.DrawOffset;
        camera.rememberedSize = camera.OrthographicSize;
    }

    /// <summary>Remembers the element laid out at <paramref name="rect"/> and <paramref name="scale"/>, then its children laid out in it.</summary>
    private void RememberElements(SceneObject obj, Canvas canvas, RectF rect, Vector2 scale)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rt.rememberedEpoch = Epoch;
            rt.rememberedRect = rect;
            rt.rememberedScale = scale;
            rt.rememberedAngle = obj.Transform.LocalAngle;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!UILayout.LaysOutIn(child, canvas)) continue;
            var childRect = UILayout.PlaceIn(child.Transform, obj.Transform, rect, scale, out var childScale);
            RememberElements(child, canvas, childRect, childScale);
        }
    }
}

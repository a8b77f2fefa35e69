/*
 * Turns one frame of a world into textured triangles by collecting the visible renderers and
 * handing each to the drawing method for its type, in the order collected. World-space canvases
 * follow in a second pass, so they land on top of the renderers. Each method builds a map from
 * local or world coordinates to pixels, then emits vertices between a `Painter.Begin` and
 * `Painter.End` pair, while text and canvases go to their own painters. `Draw` must set the
 * interpolation and the pointer first, since the helpers read them from fields. The point lists
 * are scratch memory shared between renderers and frames, so one instance can't run two draws at
 * once.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>Draws the world's renderers, far to near, as the main camera sees them.</summary>
public sealed class WorldPass
{
    private readonly TextureCache textures;
    private readonly TextPainter text;
    private readonly RichTextCache texts;
    private readonly UiPass ui;
    private readonly LineTessellator lines = new();
    private readonly List<Renderer> visible = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Vector2> screenPoints = new();
    private readonly List<Vector2> triangles = new();
    /// <summary>
    /// Only grows, and may be longer than the current mesh: entries past its vertex count are left
    /// from earlier meshes and must not be read.
    /// </summary>
    private Vector2[] meshPoints = new Vector2[64];
    private DrawInterpolation between = null!;
    private Vector2? livePointer;

    public WorldPass(TextureCache textures, TextPainter text, RichTextCache texts, UiPass ui)
    {
        this.textures = textures;
        this.text = text;
        this.texts = texts;
        this.ui = ui;
    }

    /// <summary>Draws the world; <paramref name="livePointer"/> is the pointer in the picture's pixels as the frame is drawn, if known.</summary>
    public void Draw(RenderWorld world, WorldView view, Vector2? livePointer = null)
    {
        between = world.Interpolation;
        // Overwritten on every call, null included, so a pointer from an earlier frame can't
        // linger.
        this.livePointer = livePointer;
        world.CollectVisible(visible);
        foreach (var renderer in visible)
        {
            // A renderer of a type not listed here is passed over without drawing.
            switch (renderer)
            {
                case SpriteRenderer sprite: DrawSprite(sprite, view); break;
                case MeshRenderer mesh: DrawMesh(mesh, view); break;
                case LineRenderer line: DrawLine(line, view); break;
                case TextRenderer label: DrawText(label, view); break;
                case ParticleSystem particles: DrawParticles(particles, view); break;
            }
        }
        DrawWorldCanvases(world, view);
    }

    private void DrawSprite(SpriteRenderer renderer, WorldView view)
    {
        var sprite = renderer.Sprite;
        if (sprite == null) return;
        // The placement is applied first (local to world), then the view (world to pixels).
        var map = view.Map.After(Affine2.FromMatrix(PlacementOf(renderer, view)));
        var size = sprite.Size;
        // The pivot is a fraction of the size and becomes the local origin: with a width of 2 and
        // a pivot of 0.25, the edges are at -0.5 and 1.5.
        float left = -sprite.Pivot.X * size.X, right = (1f - sprite.Pivot.X) * size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = (1f - sprite.Pivot.Y) * size.Y;
        // Negating the edges mirrors about the pivot, not the middle: -0.5 and 1.5 become 0.5 and
        // -1.5, while the texture coordinates stay with their corners.
        if (renderer.FlipX) (left, right) = (-left, -right);
        if (renderer.FlipY) (bottom, top) = (-bottom, -top);
        var gpu = textures.Get(sprite.Texture);
        var rect = sprite.Rect;
        // Pixels of the sheet become fractions of it: a rect at X 32, 16 wide, in a texture 64
        // wide runs from 0.5 to 0.75.
        float u0 = (float)rect.X / gpu.Width, u1 = (float)(rect.X + rect.Width) / gpu.Width;
        float vTop = (float)rect.Y / gpu.Height, vBottom = (float)(rect.Y + rect.Height) / gpu.Height;
        Painter.Begin(gpu.Id);
        Painter.Quad(
            map.Apply(new Vector2(left, top)), map.Apply(new Vector2(left, bottom)),
            map.Apply(new Vector2(right, bottom)), map.Apply(new Vector2(right, top)),
            new Vector2(u0, vTop), new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop),
            ColorBytes.From(renderer.Color));
        Painter.End();
    }

    /// <summary>The renderer's placement between ticks; a pointer marker's is under the live pointer.</summary>
    private Matrix4x4 PlacementOf(Renderer renderer, WorldView view)
    {
        var placement = between.WorldOf(renderer);
        if (!renderer.FollowsLivePointer || livePointer is not { } pixel) return placement;
        var at = view.ToWorld(pixel);
        // Only the translation is replaced, so the marker keeps its interpolated rotation and
        // scale.
        placement.M41 = at.X;
        placement.M42 = at.Y;
        return placement;
    }

    private void DrawMesh(MeshRenderer renderer, WorldView view)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.Triangles.Length < 3) return;
        var vertices = between.PointsOf(renderer, mesh.Vertices);
        var indices = mesh.Triangles;
        var map = view.Map.After(Affine2.FromMatrix(between.WorldOf(renderer)));
        // The old points needn't be copied because the next loop refills them. At least doubling
        // keeps reallocations rare: 65 vertices after 64 give room for 128.
        if (meshPoints.Length < vertices.Length) meshPoints = new Vector2[Math.Max(vertices.Length, meshPoints.Length * 2)];
        for (int i = 0; i < vertices.Length; i++) meshPoints[i] = map.Apply(new Vector2(vertices[i].X, vertices[i].Y));
        // Colours and texture coordinates count only when there is exactly one per vertex, which
        // lets `MeshVertex` index them unchecked; otherwise the mesh falls back to the plain tint
        // or the white texture.
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        var uvs = mesh.Uvs is { } u && u.Length == vertices.Length ? u : null;
        var texture = renderer.Texture != null && uvs != null ? textures.Get(renderer.Texture) : (Raylib_cs.Texture2D?)null;
        var tint = renderer.Color;
        var flat = ColorBytes.From(tint);
        Painter.Begin(texture?.Id ?? Painter.WhiteTexture);
        // One or two indices left over at the end are ignored.
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], d = indices[t + 2];
            // As unsigned numbers, negative indices become huge, so one comparison rejects both
            // ends. The limit is the vertex count, not the buffer's length, which may hold another
            // mesh's points.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)d >= (uint)vertices.Length) continue;
            MeshVertex(a, colors, uvs, tint, flat);
            MeshVertex(b, colors, uvs, tint, flat);
            MeshVertex(d, colors, uvs, tint, flat);
            // The last corner is repeated, so a triangle is sent as four vertices, a quad with one
            // side of no length.
            MeshVertex(d, colors, uvs, tint, flat);
        }
        Painter.End();
    }

    private void MeshVertex(int index, Color[]? colors, Vector2[]? uvs, Color tint, RayColor flat)
    {
        var color = colors != null ? ColorBytes.Multiply(colors[index], tint) : flat;
        // Texture coordinates count from the bottom of the picture; its rows are stored from the top.
        var uv = uvs != null ? new Vector2(uvs[index].X, 1f - uvs[index].Y) : Vector2.Zero;
        Painter.Vertex(meshPoints[index], uv, color);
    }

    private void DrawLine(LineRenderer renderer, WorldView view)
    {
        // Written as a negated comparison so that a NaN width is refused too.
        if (renderer.Positions.Length < 2 || !(renderer.Width > 0f)) return;
        var positions = between.PointsOf(renderer, renderer.Positions);
        // World-space positions must skip the renderer's own placement, or it would be applied
        // twice.
        var map = renderer.UseWorldSpace ? view.Map : view.Map.After(Affine2.FromMatrix(between.WorldOf(renderer)));
        screenPoints.Clear();
        foreach (var p in positions) screenPoints.Add(map.Apply(new Vector2(p.X, p.Y)));
        triangles.Clear();
        // Half the width in pixels, at least 0.5 so that a thin line stays one pixel wide: at 50
        // pixels per unit, width 0.1 gives 2.5, and 0.01 gives 0.25, raised to 0.5.
        float halfWidth = MathF.Max(0.5f, renderer.Width * view.PixelsPerUnit * 0.5f);
        // The span looks straight into the list's storage, so `screenPoints` must not change
        // during this call; the result goes to a separate list.
        lines.Tessellate(CollectionsMarshal.AsSpan(screenPoints), halfWidth, renderer.Loop, triangles);
        Painter.Begin(Painter.WhiteTexture);
        Painter.Triangles(triangles, ColorBytes.From(renderer.Color));
        Painter.End();
    }

    private void DrawText(TextRenderer renderer, WorldView view)
    {
        if (string.IsNullOrEmpty(renderer.Text) || !(renderer.Size > 0f)) return;
        // The placement's axes: x to the right, and the text's down against the world's up.
        var placement = between.WorldOf(renderer);
        var right = new Vector2(placement.M11, placement.M12);
        // The view flips y, so this negation makes the text run downwards in pixels: an unrotated
        // placement gives (0, -1), which the view turns into a positive y.
        var down = -new Vector2(placement.M21, placement.M22);
        var frame = view.Map.After(new Affine2(new Vector2(placement.M41, placement.M42), right, down));
        var color = renderer.Color;
        var entry = texts.Get(renderer, renderer.Text, renderer.Size, color, rich: true, Array.Empty<Sprite>());
        text.Draw(entry, frame, Vector2.Zero, renderer.Alignment, color.a, renderer.Outline, Array.Empty<Sprite>());
    }

    /// <summary>Each particle is its sprite (or a round dot) of its size, turned by its rotation, in world space.</summary>
    private void DrawParticles(ParticleSystem system, WorldView view)
    {
        var live = system.Particles;
        if (live.Length == 0) return;
        var sprite = system.Sprite;
        var gpu = sprite != null ? textures.Get(sprite.Texture) : (Raylib_cs.Texture2D?)null;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.Zero;
        float aspect = 1f;
        if (sprite != null && gpu is { } t)
        {
            var rect = sprite.Rect;
            uv0 = new Vector2((float)rect.X / t.Width, (float)rect.Y / t.Height);
            uv1 = new Vector2((float)(rect.X + rect.Width) / t.Width, (float)(rect.Y + rect.Height) / t.Height);
            // Size is a particle's height and the aspect widens it: a 32 by 16 rect gives 2. A
            // rect without height counts as square, avoiding a division by zero.
            aspect = rect.Height > 0 ? (float)rect.Width / rect.Height : 1f;
        }
        var map = view.Map;
        Painter.Begin(gpu?.Id ?? Painter.WhiteTexture);
        foreach (ref readonly var particle in live)
        {
            var (size, tint) = system.Look(particle);
            if (size <= 0f || tint.a <= 0f) continue;
            var color = ColorBytes.From(tint);
            float angle = between.RotationOf(system, particle) * GameMath.Deg2Rad;
            // Half-extents along the turned axes, counterclockwise in the world: at 90 degrees,
            // right points to (0, 1) and up to (-1, 0).
            var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size * aspect * 0.5f);
            var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (size * 0.5f);
            var c = between.PositionOf(system, particle);
            if (gpu == null)
            {
                // The dot is built in pixels, so its radius is scaled here by hand; rotation makes
                // no difference to it.
                Dot(map.Apply(c), size * 0.5f * view.PixelsPerUnit, color);
                continue;
            }
            Painter.Quad(map.Apply(c - right + up), map.Apply(c - right - up), map.Apply(c + right - up), map.Apply(c + right + up),
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y), color);
        }
        Painter.End();
    }

    private static void Dot(Vector2 center, float radius, RayColor color)
    {
        // Bigger dots get more slices, within limits: radius 5 gives 4, raised to 6; radius 20
        // gives 16; radius 100 gives 80, cut to 32.
        int steps = Math.Clamp((int)(radius * 0.8f), 6, 32);
        var previous = center + new Vector2(radius, 0f);
        // Running up to and including `steps` brings the last slice back to the starting angle,
        // closing the circle.
        for (int s = 1; s <= steps; s++)
        {
            float a = s * 2f * MathF.PI / steps;
            var next = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Painter.Triangle(center, previous, next, color);
            previous = next;
        }
    }

    private void DrawWorldCanvases(RenderWorld world, WorldView view)
    {
        world.CollectCanvases(canvases);
        foreach (var canvas in canvases)
        {
            if (canvas.Mode != CanvasMode.WorldSpace) continue;
            ui.DrawCanvas(canvas, view.Map.After(Affine2.FromMatrix(between.WorldOf(canvas))));
        }
    }
}

using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Immediate-mode drawing through Raylib's batch, in screen pixels. Everything goes through quads
/// (a triangle repeats its last corner): the batch keeps a texture per run of one primitive kind,
/// and switching kinds would drop the texture. Call <see cref="Begin"/> before and <see cref="End"/>
/// after a group of shapes.
/// </summary>
public static class Painter
{
    /// <summary>Raylib's 1x1 white texture: untextured shapes use it.</summary>
    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    public static void Begin(uint textureId)
    {
        // Begin first: starting a new kind of primitive resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    public static void Vertex(Vector2 p, Vector2 uv, RayColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A textured quad; corners and texture coordinates go round in the same order.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, RayColor color)
    {
        Vertex(a, uvA, color);
        Vertex(b, uvB, color);
        Vertex(c, uvC, color);
        Vertex(d, uvD, color);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RayColor color) =>
        Quad(a, b, c, d, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);

    /// <summary>Triangles given as three corners each, in one colour.</summary>
    public static void Triangles(List<Vector2> corners, RayColor color)
    {
        for (int i = 0; i + 2 < corners.Count; i += 3) Triangle(corners[i], corners[i + 1], corners[i + 2], color);
    }

    /// <summary>A filled convex polygon, as a fan around its first corner.</summary>
    public static void ConvexFan(ReadOnlySpan<Vector2> corners, RayColor color)
    {
        for (int i = 1; i + 1 < corners.Length; i++) Triangle(corners[0], corners[i], corners[i + 1], color);
    }
}

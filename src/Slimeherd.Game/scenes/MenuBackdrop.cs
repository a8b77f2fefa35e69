/*
 * Creates the camera, a tiled floor and the requested number of slimes, and returns the camera to
 * the caller. Depth orders the picture: the camera sits at z -10, the slimes at 1 and the floor at
 * 5, behind them. Each slime's look, spot, size and breathing derive from its index alone, so the
 * same count gives the same arrangement; zero gives an empty floor.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The world behind the menus: the camera, the dotted floor and a few slimes of the shop's looks drifting about.</summary>
public static class MenuBackdrop
{
    public static Camera Build(Runtime runtime, int slimes)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        camera.BackgroundColor = Palette.Background;
        CreateFloor(runtime);
        for (int i = 0; i < slimes; i++) CreateSlime(runtime, i);
        return camera;
    }

    private static void CreateFloor(Runtime runtime)
    {
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, 5f);
        // Half sizes: the camera shows 6 units up and down, so a 32:9 window reaches 6 * 32 / 9 =
        // 21.3 sideways, inside 24.
        var h = new Vector2(24f, 9f); // wide enough for a 32:9 window
        // World units per pattern repeat: the UVs run to 24 across and 9 up, past 1, so the
        // texture has to wrap.
        const float tile = 2f;
        var mesh = new Mesh
        {
            Name = "menu floor",
            Vertices = new[] { new Vector3(-h.X, -h.Y, 0), new Vector3(h.X, -h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(-h.X, h.Y, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            Uvs = new[] { new Vector2(0, 0), new Vector2(2 * h.X / tile, 0), new Vector2(2 * h.X / tile, 2 * h.Y / tile), new Vector2(0, 2 * h.Y / tile) },
        };
        floor.AddComponent<MeshFilter>().Mesh = mesh;
        floor.AddComponent<MeshRenderer>().Texture = ArenaArt.For(runtime).FloorPattern;
    }

    /// <summary>
    /// Used in order, so the first four slimes take the four corners.
    /// </summary>
    private static readonly Vector2[] Spots =
    {
        new(-7.8f, 2.6f), new(7.6f, 2.2f), new(-6.2f, -2.6f), new(6.4f, -1.6f), new(-9.2f, -0.4f), new(9.3f, -3.6f), new(-3.9f, -4.2f),
    };

    /// <summary>Slimes placed around the edges of the screen, where the menu leaves room.</summary>
    private static void CreateSlime(Runtime runtime, int i)
    {
        // Indices 0, 1, 2 give 1, 6, 11 before wrapping; looks repeat early if the count is a
        // multiple of 5.
        int look = (i * 5 + 1) % LookStyle.All.Count;
        // An eighth slime (i = 7) lands on the first spot again.
        var spot = Spots[i % Spots.Length];
        var at = new Vector3(spot.X, spot.Y, 1f);
        var obj = runtime.CreateObject("Menu Slime " + i);
        obj.Transform.Position = at;
        float size = 1.3f + 0.25f * (i % 3);
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        obj.AddComponent<SpriteRenderer>().Sprite = LookArt.Look(look);
        obj.AddComponent<LogoBall>();
        var breathe = obj.AddComponent<Pulsate>();
        // Scaled with size, which cycles 1.3, 1.55, 1.8, so the breathing stays in proportion.
        breathe.amount = 0.06f * size;
        breathe.speed = 3f + i % 4;
    }
}

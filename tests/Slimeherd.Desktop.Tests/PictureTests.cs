using System.Numerics;
using Slimeherd.Desktop.Rendering;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Tests;

public class PictureTests
{
    [Fact]
    public void The_camera_centre_is_the_picture_centre_and_world_up_is_picture_up()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var obj = host.Runtime.CreateObject("Camera");
        obj.Transform.Position = new Vector3(2f, 1f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5f;

        var view = WorldView.Of(camera, 1280, 720);

        Assert.Equal(new Vector2(640, 360), view.ToScreen(new Vector2(2, 1)));
        Assert.Equal(new Vector2(640, 0), view.ToScreen(new Vector2(2, 6))); // top edge: 5 units up
        Assert.Equal(new Vector2(640 + 72, 360), view.ToScreen(new Vector2(3, 1))); // 72 pixels a unit
        // The engine's own conversion (origin bottom left) agrees once flipped.
        var engine = camera.WorldToScreenPoint(new Vector3(4.5f, -2f, 0f));
        var ours = view.ToScreen(new Vector2(4.5f, -2f));
        Assert.Equal(engine.X, ours.X, 3);
        Assert.Equal(720 - engine.Y, ours.Y, 3);
    }

    [Fact]
    public void Affine_maps_compose_inner_first()
    {
        var world = new WorldView(Vector2.Zero, 10f, 100, 100).Map;
        var turned = Affine2.FromMatrix(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1f, 0f, 0f));

        var p = world.After(turned).Apply(new Vector2(1f, 0f)); // (1, 0) turns to (0, 1), moves to (1, 1)

        Assert.Equal(60f, p.X, 3);
        Assert.Equal(40f, p.Y, 3);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_their_neighbours()
    {
        // One opaque red pixel and one half-transparent blue pixel on a row of clear black pixels.
        var rgba = new byte[6 * 4];
        rgba[0] = 255; rgba[3] = 255;
        rgba[5 * 4 + 2] = 255; rgba[5 * 4 + 3] = 128;

        var bled = AlphaBleed.Apply(rgba, 6, 1);

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bled[0..4]); // visible pixels keep their colour
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, bled[4..8]); // next to red: red, still clear
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, bled[8..12]); // second ring: red
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, bled[16..20]); // next to blue: blue
        Assert.Equal(0, bled[12 + 3]);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, bled[20..24]);
        Assert.Same(rgba, rgba); // the source is left alone
        Assert.Equal(0, rgba[4]);
    }

    [Fact]
    public void Far_transparent_pixels_take_the_average_visible_colour()
    {
        var rgba = new byte[8 * 4];
        rgba[0] = 200; rgba[1] = 100; rgba[3] = 255;

        var bled = AlphaBleed.Apply(rgba, 8, 1);

        Assert.Equal(new byte[] { 200, 100, 0, 0 }, bled[28..32]);
    }

    [Fact]
    public void A_bleeder_kept_from_picture_to_picture_gives_each_what_a_fresh_one_would()
    {
        // A larger, fully visible picture first leaves its marks in the kept buffers; then a row with clear pixels.
        var large = new byte[16 * 16 * 4];
        for (int i = 0; i < large.Length; i++) large[i] = (byte)(i * 7 + 255);
        var row = new byte[6 * 4];
        row[0] = 255; row[3] = 255;
        var bleeder = new AlphaBleed();

        Assert.Equal(AlphaBleed.Apply(large, 16, 16), bleeder.Bleed(large, 16, 16)[..large.Length]);
        Assert.Equal(AlphaBleed.Apply(row, 6, 1), bleeder.Bleed(row, 6, 1)[..row.Length]);
        Assert.Equal(AlphaBleed.Apply(large, 16, 16), bleeder.Bleed(large, 16, 16)[..large.Length]);
    }
}

using System.Numerics;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.Tests.Core;

public class CameraTests
{
    [Fact]
    public void Screen_viewport_and_world_points_convert_both_ways()
    {
        using var host = new HeadlessHost(screenWidth: 1600, screenHeight: 900);
        var obj = host.Runtime.CreateObject("cam");
        obj.Transform.Position = new Vector3(2, 1, -10);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = 9f;
        // The screen centre at depth 10 is the point straight ahead on the z = 0 plane.
        Assert.Equal(new Vector3(2, 1, 0), cam.ScreenToWorldPoint(new Vector3(800, 450, 10)));
        // The top right corner is half the height up and half the width (16:9) right.
        Assert.Equal(new Vector3(2 + 16f, 1 + 9f, 0), cam.ScreenToWorldPoint(new Vector3(1600, 900, 10)));
        var v = cam.WorldToViewportPoint(new Vector3(2 + 8f, 1 - 4.5f, 3));
        Assert.Equal(new Vector3(0.75f, 0.25f, 13f), v);
        Assert.Equal(new Vector3(10, -3.5f, 3), cam.ViewportToWorldPoint(v));
        Assert.Same(cam, host.Runtime.Render.MainCamera);
    }
}

/*
 * Checks that an object's scene follows its parent when that parent is kept alive across scene
 * loads. The child is moved under the kept object, the scene is loaded again, and the kept scene's
 * root list is compared before and after the child is destroyed.
 */
using Slimeherd.Engine.Hosting;

namespace Slimeherd.Engine.Tests.Scenes;

public class ReparentTests
{
    [Fact]
    public void An_object_moved_under_a_kept_parent_is_found_once_goes_with_it_and_leaves_nothing_behind_when_destroyed()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("a", rt => { });
        host.LoadScene("a");
        var kept = host.Runtime.CreateObject("kept");
        host.Runtime.Scenes.KeepAlive(kept);
        var child = host.Runtime.CreateObject("child");

        child.Transform.SetParent(kept.Transform);
        host.LoadScene("a");

        Assert.False(child.IsDestroyed);
        Assert.Same(host.Runtime.Scenes.KeptScene, child.Scene);
        // The child belongs to the kept scene but is no root of it, since it hangs under the kept
        // object.
        Assert.Equal(new[] { kept }, host.Runtime.Scenes.KeptScene.Roots);
        child.Destroy();
        host.Step();
        Assert.Equal(new[] { kept }, host.Runtime.Scenes.KeptScene.Roots);

        var loose = host.Runtime.CreateObject("loose", kept.Transform);
        // Detaching makes it a root of the scene it is already in, not of the active one.
        loose.Transform.SetParent(null);
        Assert.Contains(loose, host.Runtime.Scenes.KeptScene.Roots);
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Puts the one tween service into the game. Its object is kept alive across scene loads, so tweens
/// that run through a scene change (the shutters of a transition) go on; scenes call this while they
/// are built, and a service that already lives is reused.
/// </summary>
public static class TweenerSetup
{
    public const string ObjectName = "Tweener";

    /// <summary>The live tween service, or a new one on a kept object (it wakes when the scene being built does).</summary>
    public static Tweener Ensure(Runtime runtime)
    {
        var live = runtime.Services.Get<Tweener>();
        if (live != null) return live;
        var obj = runtime.CreateObject(ObjectName);
        var tweener = obj.AddComponent<Tweener>();
        runtime.Scenes.KeepAlive(obj);
        return tweener;
    }
}

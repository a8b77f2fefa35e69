namespace Slimeherd.Engine.Core;

/// <summary>Null tests that also treat destroyed objects as gone.</summary>
public static class Alive
{
    public static bool Exists(this Component? component) => component is { IsDestroyed: false };

    public static bool Exists(this SceneObject? obj) => obj is { IsDestroyed: false };
}

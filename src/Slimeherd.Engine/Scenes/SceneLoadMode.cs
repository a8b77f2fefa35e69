namespace Slimeherd.Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene (kept objects stay), then loads this one.</summary>
    Single,
    /// <summary>Loads this scene beside the ones already loaded.</summary>
    Additive,
}

namespace Slimeherd.Engine.Scenes;

/// <summary>A scene load in progress; <see cref="IsDone"/> turns true once the scene is in place.</summary>
public sealed class SceneLoad : Core.IRoutineWait
{
    internal SceneLoad(string name, SceneLoadMode mode)
    {
        Name = name;
        Mode = mode;
    }

    public string Name { get; }

    public SceneLoadMode Mode { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 while waiting, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>False when the name was not a known scene.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>Frame ends this load must see before it is carried out.</summary>
    internal int FramesToWait { get; set; }

    internal int FramesSeen { get; set; }

    bool Core.IRoutineWait.IsDone(Core.GameClock clock) => IsDone;
}

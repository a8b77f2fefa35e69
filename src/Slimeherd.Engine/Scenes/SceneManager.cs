using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Scenes;

/// <summary>
/// Scenes by name. A builder fills a new scene with objects. Loads asked for during a frame happen
/// at its end; background loads are built one frame later and then report done.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Runtime>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoad> queued = new();
    private readonly Runtime runtime;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        KeptScene = new Scene("(kept)");
    }

    /// <summary>Holds the objects kept alive across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>The scene new objects go into; the first scene of the last single load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The scene being built right now, if any.</summary>
    internal Scene? Building { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<Runtime> builder) => builders[name] = builder;

    public bool Exists(string name) => builders.ContainsKey(name);

    public Scene? Find(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public SceneLoad Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var load = new SceneLoad(name, mode) { FramesToWait = 1 };
        queued.Add(load);
        return load;
    }

    /// <summary>Loads a scene in the background: it is built at the end of the next frame, then reports done.</summary>
    public SceneLoad LoadInBackground(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var load = new SceneLoad(name, mode) { FramesToWait = 2 };
        queued.Add(load);
        return load;
    }

    /// <summary>Builds a scene at once; used by the host for the first scene.</summary>
    public bool LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var load = new SceneLoad(name, mode);
        Perform(load);
        return load.Succeeded;
    }

    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        scene.IsLoaded = false;
        foreach (var root in scene.roots.ToArray()) runtime.Destroy(root);
        if (ActiveScene == scene) ActiveScene = loaded.FirstOrDefault();
    }

    /// <summary>Keeps the top-level object of <paramref name="obj"/> alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        MoveTo(root.Object, KeptScene);
    }

    /// <summary>Keeps the scenes' top-level lists right when an object gains or loses its parent; a child belongs to its parent's scene.</summary>
    internal void ParentChanged(SceneObject obj, bool wasRoot)
    {
        var parent = obj.Transform.Parent;
        if (parent == null)
        {
            if (!wasRoot && !obj.Scene.roots.Contains(obj)) obj.Scene.roots.Add(obj);
            return;
        }
        if (wasRoot) obj.Scene.RemoveRoot(obj);
        if (obj.Scene != parent.Object.Scene) SetSceneRecursive(obj, parent.Object.Scene);
    }

    internal void MoveTo(SceneObject root, Scene scene)
    {
        if (root.Scene == scene) return;
        root.Scene.RemoveRoot(root);
        SetSceneRecursive(root, scene);
        scene.roots.Add(root);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children) SetSceneRecursive(child.Object, scene);
    }

    internal Scene SceneForNewObject() => Building ?? ActiveScene ?? EnsureDefaultScene();

    private Scene EnsureDefaultScene()
    {
        var scene = new Scene("(untitled)");
        loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    /// <summary>Carries out the loads that are due; called by the frame loop after the destroys.</summary>
    internal void PerformDue()
    {
        if (queued.Count == 0) return;
        foreach (var load in queued) load.FramesSeen++;
        var due = queued.Where(l => l.FramesSeen >= l.FramesToWait).ToList();
        foreach (var load in due)
        {
            queued.Remove(load);
            Perform(load);
        }
    }

    private void Perform(SceneLoad load)
    {
        if (!builders.TryGetValue(load.Name, out var builder))
        {
            runtime.Log.Error($"unknown scene '{load.Name}'");
            load.IsDone = true;
            return;
        }
        if (load.Mode == SceneLoadMode.Single)
        {
            foreach (var scene in loaded.ToArray()) Unload(scene);
            runtime.FlushDestroys();
        }
        var fresh = new Scene(load.Name);
        loaded.Add(fresh);
        if (load.Mode == SceneLoadMode.Single || ActiveScene == null) ActiveScene = fresh;
        var previous = Building;
        Building = fresh;
        try
        {
            using (runtime.SuspendWake()) builder(runtime);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"scene '{load.Name}' failed to build: {e}");
        }
        finally
        {
            Building = previous;
        }
        runtime.Log.Info($"scene '{load.Name}' loaded ({load.Mode.ToString().ToLowerInvariant()})");
        load.Succeeded = true;
        load.IsDone = true;
    }
}

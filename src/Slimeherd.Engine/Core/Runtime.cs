using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Scenes;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;

namespace Slimeherd.Engine.Core;

/// <summary>
/// One running game: its clock, random numbers, objects, scenes, physics, input and services, and
/// the tick loop that drives them. Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private const ulong CosmeticSeedMix = 0xC05E_711C_5EED_0001UL;

    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> lateUpdateList = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<SceneObject> wakeQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<IInputTranslator> inputTranslators = new();
    private readonly List<SceneObject> retiring = new();
    // While a pooled template builds: the objects of the destroyed copy it builds again, in the order they were
    // made, and the list the new copy's objects are written to.
    private readonly List<SceneObject> rebuildQueue = new();
    private int rebuildNext;
    private List<SceneObject>? recording;
    private int wakeSuspension;
    private bool orderForRun;
    private long objectIds;
    private bool updateListsDirty;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Platform = options.Platform;
        Log = options.Log ?? new GameLog();
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        CosmeticRandom = new GameRandom(options.Seed ^ CosmeticSeedMix);
        Settings = options.Settings ?? SettingsStore.InMemory(Log);
        Input = new InputState();
        InputSource = options.InputSource;
        Timers = new TimedCalls(Clock, Log);
        Routines = new RoutineRunner(Clock, Log);
        Services = new ServiceRegistry();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Render = new RenderWorld(this);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Audio = new AudioMixer(() => Render.MainCamera?.Transform.Position ?? System.Numerics.Vector3.Zero);
        Web = options.Web ?? new WebRequests();
        Events = new EventSystem(this);
        current = this;
    }

    /// <summary>The runtime running on this thread; services reach their host through it.</summary>
    public static Runtime? Current => current;

    public RuntimeOptions Options { get; }

    /// <summary>The platform the game runs on (from the options; tests may change it).</summary>
    public RuntimePlatform Platform { get; set; }

    public GameClock Clock { get; }

    /// <summary>The run's random numbers: everything that can change what happens in a run draws from these.</summary>
    public GameRandom Random { get; }

    /// <summary>
    /// Random numbers for what only looks or sounds different (idle faces, wobble, pitch, tilts, shake), so
    /// a change of art or sound never shifts the run's numbers.
    /// </summary>
    public GameRandom CosmeticRandom { get; }

    public GameLog Log { get; }

    public SettingsStore Settings { get; }

    public InputState Input { get; }

    /// <summary>Where each tick's input record comes from: the devices, a script, or a replay.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Hears each tick's input record once the window's size and focus are in it, before any translation.</summary>
    public event Action<InputFrame>? InputRecorded;

    public TimedCalls Timers { get; }

    public RoutineRunner Routines { get; }

    public ServiceRegistry Services { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public RenderWorld Render { get; }

    public ScreenInfo Screen { get; }

    /// <summary>
    /// The player's size for everything on screen-space canvases (1 is as designed), kept within
    /// <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>; anything else (not a number) leaves it as it was.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            if (float.IsFinite(value)) uiScale = Math.Clamp(value, MinUiScale, MaxUiScale);
        }
    }

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 2f;

    private float uiScale = 1f;

    /// <summary>The software mixer; the host asks it for samples, the listener is the main camera.</summary>
    public AudioMixer Audio { get; }

    /// <summary>The UI's pointer events and keyboard and pad focus.</summary>
    public EventSystem Events { get; }

    /// <summary>The keys behind the keyboard's "Horizontal" and "Vertical" axes.</summary>
    public DirectionKeys AxisKeys { get; set; } = DirectionKeys.ArrowsAndWasd;

    /// <summary>GET requests for the game's online services; a routine yields a request to wait for it.</summary>
    public WebRequests Web { get; }

    /// <summary>Named values that outlive scenes and belong to this host (not the process).</summary>
    public Dictionary<string, object> HostData { get; } = new();

    /// <summary>True once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    public int LiveBehaviourCount => updateList.Count;

    /// <summary>Grows with every change of any transform; lets the physics skip work when nothing moved.</summary>
    internal long TransformEpoch { get; set; }

    internal long NextObjectId() => ++objectIds;

    /// <summary>
    /// Whether pooled templates build their copies from destroyed ones (the default) or always make new objects.
    /// Either way a copy comes out the same, number and order included; the switch lets that be checked.
    /// </summary>
    public bool PoolsCopies { get; set; } = true;

    /// <summary>Whether a pooled template is building now (a template built inside it is part of its copy).</summary>
    internal bool BuildsPooledCopy => recording != null;

    /// <summary>
    /// Starts a pooled template's build: the objects the builder makes are written to <paramref name="made"/>, and
    /// the objects of <paramref name="retired"/> (a destroyed copy) are built again, one for each object asked for.
    /// </summary>
    internal void BeginPooledBuild(SceneObject? retired, List<SceneObject> made)
    {
        rebuildQueue.Clear();
        if (retired?.BuiltGraph != null) rebuildQueue.AddRange(retired.BuiltGraph);
        rebuildNext = 0;
        made.Clear();
        recording = made;
    }

    internal void EndPooledBuild()
    {
        foreach (var obj in rebuildQueue) obj.ForgetSpareParts();
        rebuildQueue.Clear();
        recording = null;
    }

    /// <summary>Makes this runtime the one of the calling thread.</summary>
    public void Enter() => current = this;

    public void Quit() => QuitRequested = true;

    /// <summary>Hears the start of every run, so what lives across scenes can forget what it knew of the last one.</summary>
    public event Action? RunStarting;

    /// <summary>
    /// Starts a run from a state that owes nothing to what came before it: the run's random numbers from
    /// <paramref name="seed"/>, the clock at zero, a new physics world, and the UI's and the input's
    /// memory of earlier ticks forgotten. A replay starts its run the same way, so the run depends on
    /// its seed and its input records alone. Call it first when building the run's scene.
    /// </summary>
    public void BeginRun(ulong seed)
    {
        Random.Reseed(seed);
        var (scaled, real) = Clock.Restart();
        Timers.Rebase(scaled);
        Routines.Rebase(scaled, real);
        if (!Physics.TryStartOver())
            Log.Warn($"a run starts with {Physics.BodyCount} bodies of kept objects in the physics world; its replay may not play the same");
        Events.Forget();
        Input.ForgetTicks();
        orderForRun = true;
        RunStarting?.Invoke();
    }

    /// <summary>
    /// Puts the per-frame calls in an order that does not depend on what came before the run: the services
    /// kept across scenes first (made in the menus in play, or while the run's scene is built in a replay),
    /// ordered by type and name, then the run's own behaviours in the order they were made.
    /// </summary>
    private void OrderForRun()
    {
        orderForRun = false;
        CompactLists();
        Reorder(updateList);
        Reorder(lateUpdateList);
    }

    private void Reorder(List<Behaviour> list)
    {
        var ordered = list
            .Select((b, index) => (b, index))
            .OrderBy(e => e.b.Object.Scene == Scenes.KeptScene ? 0 : 1)
            .ThenBy(e => e.b.Object.Scene == Scenes.KeptScene ? e.b.GetType().FullName : "", StringComparer.Ordinal)
            .ThenBy(e => e.b.Object.Scene == Scenes.KeptScene ? e.b.Object.Name : "", StringComparer.Ordinal)
            .ThenBy(e => e.index)
            .Select(e => e.b)
            .ToList();
        list.Clear();
        list.AddRange(ordered);
    }

    /// <summary>Adds a step that turns each tick's recorded input into what the game acts on; they run in the order added.</summary>
    public void AddInputTranslator(IInputTranslator translator)
    {
        if (!inputTranslators.Contains(translator)) inputTranslators.Add(translator);
    }

    /// <summary>The input translator of type <typeparamref name="T"/>, if one was added.</summary>
    public T? FindInputTranslator<T>() where T : class, IInputTranslator => inputTranslators.OfType<T>().FirstOrDefault();

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.Object.Scene ?? Scenes.SceneForNewObject();
        var obj = TakeRebuilt(name, scene) ?? new SceneObject(this, name, scene);
        recording?.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            scene.roots.Add(obj);
        }
        obj.SetActiveInHierarchy(parent == null || parent.Object.ActiveInHierarchy);
        if (wakeSuspension > 0) QueueWake(obj);
        else WakeObject(obj);
        return obj;
    }

    private SceneObject? TakeRebuilt(string name, Scene scene)
    {
        if (rebuildNext >= rebuildQueue.Count) return null;
        var obj = rebuildQueue[rebuildNext++];
        obj.Renew(name, scene);
        return obj;
    }

    // A flag on the object says whether it waits already: a big template or a crowd made in one tick queues hundreds.
    private void QueueWake(SceneObject obj)
    {
        if (obj.WakeQueued) return;
        obj.WakeQueued = true;
        wakeQueue.Add(obj);
    }

    /// <summary>Holds back wake calls until the returned scope ends, so a graph wakes once it is whole.</summary>
    public WakeScope SuspendWake()
    {
        wakeSuspension++;
        return new WakeScope(this);
    }

    internal void ResumeWake()
    {
        if (--wakeSuspension > 0) return;
        while (wakeQueue.Count > 0)
        {
            using var batch = new ListSnapshot<SceneObject>(wakeQueue);
            wakeQueue.Clear();
            foreach (var obj in batch.Items) obj.WakeQueued = false;
            foreach (var obj in batch.Items)
                if (!obj.IsDestroyed) WakeObject(obj);
        }
    }

    internal void ComponentAdded(SceneObject obj, Component component)
    {
        if (component is Behaviour b)
        {
            b.Callbacks = BehaviourCallbackTable.For(b.GetType());
        }
        if (obj.Woken && obj.ActiveInHierarchy && wakeSuspension == 0) WakeComponent(component);
        else if (obj.Woken && obj.ActiveInHierarchy) QueueWake(obj);
    }

    private void WakeObject(SceneObject obj)
    {
        if (obj.Transform.Parent is { } p && !p.Object.ActiveInHierarchy) obj.SetActiveInHierarchy(false);
        if (!obj.ActiveInHierarchy) return;
        obj.Woken = true;
        var parts = obj.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (obj.IsDestroyed) return;
            WakeComponent(parts[i]);
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Woken)
        {
            c.Woken = true;
            c.EngineWake();
            if (c is Behaviour b) Call(b, static x => x.Awake(), "Awake");
        }
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        if (c.EnabledCallbacksDone) return;
        if (c is Behaviour b)
        {
            if (!b.Enabled) return;
            c.EnabledCallbacksDone = true;
            Register(b);
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            c.EnabledCallbacksDone = true;
            c.EngineEnable();
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnabledCallbacksDone) return;
        c.EnabledCallbacksDone = false;
        if (c is Behaviour b)
        {
            Call(b, static x => x.OnDisable(), "OnDisable");
            updateListsDirty = true;
        }
        else
        {
            c.EngineDisable();
        }
    }

    private void Register(Behaviour b)
    {
        if (!b.HasStarted && (b.Callbacks & BehaviourCallbacks.Start) != 0 && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
        else if (!b.HasStarted && (b.Callbacks & BehaviourCallbacks.Start) == 0) b.HasStarted = true;
        if (b.UpdateSlot < 0)
        {
            b.UpdateSlot = 1;
            if ((b.Callbacks & BehaviourCallbacks.Update) != 0) updateList.Add(b);
            if ((b.Callbacks & BehaviourCallbacks.LateUpdate) != 0) lateUpdateList.Add(b);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (b.Enabled) EnableComponent(b);
        else DisableComponent(b);
    }

    /// <summary>Brings the active-in-hierarchy state of an object and its children up to date.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        bool parentActive = obj.Transform.Parent == null || obj.Transform.Parent.Object.ActiveInHierarchy;
        bool active = obj.ActiveSelf && parentActive && !obj.IsDestroyed;
        if (active == obj.ActiveInHierarchy) return;
        if (active) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        obj.SetActiveInHierarchy(true);
        if (wakeSuspension > 0 && !obj.Woken)
        {
            QueueWake(obj);
        }
        else
        {
            obj.Woken = true;
            var parts = obj.Components;
            for (int i = 0; i < parts.Count; i++) WakeComponent(parts[i]);
        }
        using var children = new ListSnapshot<Transform>(obj.Transform.Children);
        foreach (var child in children.Items)
            if (child.Object.ActiveSelf) Activate(child.Object);
    }

    private void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        obj.SetActiveInHierarchy(false);
        var parts = obj.Components;
        for (int i = 0; i < parts.Count; i++) DisableComponent(parts[i]);
        using var children = new ListSnapshot<Transform>(obj.Transform.Children);
        foreach (var child in children.Items) Deactivate(child.Object);
    }

    /// <summary>Asks for an object (with its children) to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destroys asked for so far.</summary>
    internal void FlushDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            using (var parts = new ListSnapshot<Component>(componentDestroyQueue))
            {
                componentDestroyQueue.Clear();
                foreach (var c in parts.Items) DestroyPart(c);
            }
            using var objs = new ListSnapshot<SceneObject>(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in objs.Items) DestroyNow(obj);
        }
        if (updateListsDirty) CompactLists();
        RetireCopies();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Looked at before its children go: a copy comes back only whole, as its template built it.
        bool keep = obj.Pool != null && TemplatePool.CanKeep(obj);
        if (obj.Transform.ChildCount > 0)
        {
            using var children = new ListSnapshot<Transform>(obj.Transform.Children);
            foreach (var child in children.Items) DestroyNow(child.Object);
        }
        bool wasActive = obj.ActiveInHierarchy;
        obj.SetActiveInHierarchy(false);
        using var parts = new ListSnapshot<Component>(obj.Components);
        foreach (var c in parts.Items)
        {
            if (wasActive) DisableComponent(c);
            DestroyPart(c, removeFromObject: false);
        }
        obj.MarkDestroyed();
        if (obj.Transform.Parent == null) obj.Scene.RemoveRoot(obj);
        obj.Transform.DetachAllForDestroy();
        updateListsDirty = true;
        if (keep) retiring.Add(obj);
    }

    /// <summary>
    /// Hands the destroyed copies of pooled templates to their pools, once the per-frame lists no longer hold
    /// their parts, so a copy built again joins those lists afresh, at their ends, as a new one does.
    /// </summary>
    private void RetireCopies()
    {
        for (int i = 0; i < retiring.Count; i++) retiring[i].Pool!.Give(retiring[i]);
        retiring.Clear();
    }

    private void DestroyPart(Component c, bool removeFromObject = true)
    {
        if (c.IsDestroyed) return;
        if (removeFromObject && c.Object.ActiveInHierarchy) DisableComponent(c);
        if (c is Behaviour b)
        {
            if (b.Woken) Call(b, static x => x.OnDestroy(), "OnDestroy");
            Timers.Forget(b);
            Routines.StopAll(b);
        }
        c.EngineDestroy();
        c.MarkDestroyed();
        if (removeFromObject) c.Object.RemoveComponent(c);
        updateListsDirty = true;
    }

    private void CompactLists()
    {
        updateList.RemoveAll(static b => b.IsDestroyed);
        lateUpdateList.RemoveAll(static b => b.IsDestroyed);
        startQueue.RemoveAll(static b => b.IsDestroyed);
        updateListsDirty = false;
    }

    /// <summary>Runs one tick of the simulation (<see cref="GameClock.TickSeconds"/> of real time).</summary>
    public void Tick()
    {
        current = this;
        Clock.BeginTick();
        if (orderForRun) OrderForRun();
        // 1. Input: the tick's record (with the window's size and focus), then what the game makes of it.
        InputSource?.Poll(Input, Screen);
        ApplyWindow(Input.Current);
        Input.FrameStarted();
        InputRecorded?.Invoke(Input.Current);
        foreach (var translator in inputTranslators) translator.Translate(Input, Screen);
        // 1b. UI pointer and focus events, so a press the UI took is marked before anything updates.
        Events.Process();
        // 2. The tick's physics step, its contacts delivered after it.
        Physics.AdvanceTick(Clock.DeltaTime);
        // 3. First-frame calls, then per-frame calls.
        RunStarts();
        RunUpdates(updateList, static b => b.Update(), "Update");
        // 4. Timed calls that came due.
        Timers.RunDue();
        // 5. Routines whose wait has ended.
        Routines.ResumeDue();
        // 6. Late per-frame calls.
        RunUpdates(lateUpdateList, static b => b.LateUpdate(), "LateUpdate");
        Render.AdvanceParticles(Clock.DeltaTime);
        // 7. Destroys, then scene loads.
        FlushDestroys();
        Scenes.PerformDue();
        FlushDestroys();
        Input.FrameEnded();
    }

    /// <summary>The record's window size and focus become the screen's; the record then holds the size in force.</summary>
    private void ApplyWindow(InputFrame record)
    {
        if (record.ScreenWidth > 0 && record.ScreenHeight > 0) Screen.Resize(record.ScreenWidth, record.ScreenHeight);
        record.ScreenWidth = Screen.Width;
        record.ScreenHeight = Screen.Height;
        Screen.HasFocus = record.HasFocus;
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        using var batch = new ListSnapshot<Behaviour>(startQueue);
        startQueue.Clear();
        foreach (var b in batch.Items) b.StartQueued = false;
        foreach (var b in batch.Items)
        {
            if (b.IsDestroyed || b.HasStarted) continue;
            if (!b.IsActiveAndEnabled)
            {
                b.HasStarted = false;
                continue; // started when it is enabled again
            }
            b.HasStarted = true;
            Call(b, static x => x.Start(), "Start");
        }
    }

    private void RunUpdates(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.HasStarted || b.IsDestroyed || !b.Enabled || !b.Object.ActiveInHierarchy) continue;
            Call(b, call, what);
        }
    }

    internal void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{what} on '{b.Object.Name}' failed: {e}");
        }
    }

    /// <summary>Behaviours of a type on live objects of every loaded scene, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) AddFound(loaded[i], found, includeInactive);
        AddFound(Scenes.KeptScene, found, includeInactive);
        return found;
    }

    private static void AddFound<T>(Scene scene, List<T> found, bool includeInactive) where T : class
    {
        foreach (var root in scene.roots) root.GetComponentsInChildren(found, includeInactive);
    }

    public T? Find<T>() where T : class => FindAll<T>().FirstOrDefault();

    public void Dispose()
    {
        if (Options.Web == null) Web.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}

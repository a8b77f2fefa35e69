using System.Collections;
using System.Numerics;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Scenes;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Core;

/// <summary>
/// Game code attached to a scene object. The host calls <see cref="Awake"/> when the object
/// wakes, <see cref="Start"/> before its first frame, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame, and the contact calls after each physics step.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled;

    protected Behaviour() => SetNew();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Woken) Runtime.RefreshEnabled(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    internal override void EngineReset()
    {
        base.EngineReset();
        SetNew();
    }

    private void SetNew()
    {
        enabled = true;
        HasStarted = false;
        Callbacks = default;
        UpdateSlot = -1;
        PendingTimedCalls = 0;
        StartedRoutines = false;
        StartQueued = false;
    }

    /// <summary>Whether its first-frame call has run, so the per-frame calls reach it.</summary>
    public bool HasStarted { get; internal set; }

    internal BehaviourCallbacks Callbacks { get; set; }

    internal int UpdateSlot { get; set; }

    /// <summary>Whether it waits in the runtime's queue for its first-frame call.</summary>
    internal bool StartQueued { get; set; }

    /// <summary>Timed calls of this behaviour waiting to run; lets a destroy skip the search when there are none.</summary>
    internal int PendingTimedCalls { get; set; }

    /// <summary>Set once this behaviour starts a routine; lets a destroy skip the search when it never did.</summary>
    internal bool StartedRoutines { get; set; }

    protected GameClock Time => Runtime.Clock;

    /// <summary>The run's random numbers.</summary>
    protected GameRandom Random => Runtime.Random;

    /// <summary>Random numbers for what only looks or sounds different; drawing them never changes a run.</summary>
    protected GameRandom CosmeticRandom => Runtime.CosmeticRandom;

    protected InputState Input => Runtime.Input;

    protected GameLog Log => Runtime.Log;

    protected SettingsStore Settings => Runtime.Settings;

    protected SceneManager Scenes => Runtime.Scenes;

    protected PhysicsWorld Physics => Runtime.Physics;

    public virtual void Awake() { }

    public virtual void OnEnable() { }

    public virtual void OnDisable() { }

    public virtual void Start() { }

    public virtual void Update() { }

    public virtual void LateUpdate() { }

    /// <summary>A solid contact of this object's body began; <paramref name="contact"/> names the other side.</summary>
    public virtual void OnContactBegin(Contact contact) { }

    /// <summary>This object began to overlap a trigger, or a body entered this object's trigger.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnDestroy() { }

    /// <summary>Calls the method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Timers.Schedule(this, methodName, delay, 0f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Timers.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.Timers.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Timers.CancelAll(this);

    public bool IsInvoking(string methodName) => Runtime.Timers.IsPending(this, methodName);

    /// <summary>Runs <paramref name="routine"/> now up to its first wait, then resumes it each frame after the updates.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    protected static void Destroy(SceneObject? obj) => obj?.Destroy();

    protected static void Destroy(Component? component)
    {
        if (component == null) return;
        if (component is Transform) component.Object.Destroy();
        else component.Runtime.DestroyComponent(component);
    }

    protected T Instantiate<T>(Template<T> template, Transform? parent = null) where T : class =>
        template.Instantiate(Runtime, parent);

    protected T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class => template.Instantiate(Runtime, position, rotation, parent);

    /// <summary>Keeps this behaviour's whole top-level object alive across scene loads.</summary>
    protected void KeepAlive() => Runtime.Scenes.KeepAlive(Object);
}

using System.Collections;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in the order the engine calls them:
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, when the component first sits on an active object (at AddComponent,
/// at scene load after every object of the scene is built, or at the object's first activation).</item>
/// <item><see cref="OnEnable"/>: right after OnCreate, and each time the component or its object becomes active again.</item>
/// <item><see cref="OnStart"/>: once, before the component's first fixed step or per-frame hook.</item>
/// <item><see cref="OnFixedUpdate"/>: every fixed step (0.02 s of scaled time), before the physics step.</item>
/// <item><see cref="OnUpdate"/>: every frame, in creation order, after pointer routing.</item>
/// <item><see cref="OnLateUpdate"/>: every frame after all per-frame hooks, routines and scheduled calls.</item>
/// <item><see cref="OnDisable"/>: when the component or its object is deactivated, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame of the Destroy call, children first.</item>
/// </list>
/// Per-frame hooks run only while the component is enabled and its object active.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabled = true;
    private SceneObject? owner;

    internal bool Created;
    internal bool Started;
    internal bool EnabledHookDelivered;
    internal int CreationOrder;
    internal readonly List<Routine> Routines = new();
    internal readonly List<ScheduledCall> ScheduledCalls = new();

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public override string Name { get => owner?.Name ?? ""; set { if (owner != null) owner.Name = value; } }
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner != null && Created && owner.ActiveInHierarchy)
            {
                if (value) GameEngine.Current.DeliverEnable(this);
                else GameEngine.Current.DeliverDisable(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner != null && owner.ActiveInHierarchy;

    internal void Attach(SceneObject obj) => owner = obj;
    internal void SetEnabledRaw(bool value) => enabled = value;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }


    // The engine calls the hooks through these so subclasses in any assembly override plain protected members.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeStart() => OnStart();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // ---- Timed routines ----

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first yield:
    /// null waits one frame; <see cref="Wait"/> gives the other waits; yielding another routine or
    /// enumerator waits for it to finish. Stopped when this component is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (owner == null || !owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive '{Name}'.");
        var r = new Routine(this, body);
        Routines.Add(r);
        GameEngine.Current.RegisterRoutine(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
        Routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    // ---- Scheduled calls ----

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/> seconds of scaled time; cancellable by its name.</summary>
    public void ScheduleCall(Action operation, float delay) => ScheduleRepeating(operation, delay, -1f);

    /// <summary>Calls after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(Action operation, float delay, float interval)
    {
        var call = new ScheduledCall(this, operation, operation.Method.Name, delay, interval);
        ScheduledCalls.Add(call);
        GameEngine.Current.RegisterScheduledCall(call);
    }

    /// <summary>Cancels every pending call of the operation with this name.</summary>
    public void CancelScheduledCall(string operationName)
    {
        foreach (var c in ScheduledCalls) if (c.Name == operationName) c.Cancelled = true;
        ScheduledCalls.RemoveAll(c => c.Cancelled);
    }

    public void CancelAllScheduledCalls()
    {
        foreach (var c in ScheduledCalls) c.Cancelled = true;
        ScheduledCalls.Clear();
    }

    public bool IsCallScheduled(string operationName) => ScheduledCalls.Any(c => !c.Cancelled && c.Name == operationName);
    public bool IsCallScheduled() => ScheduledCalls.Any(c => !c.Cancelled);
}

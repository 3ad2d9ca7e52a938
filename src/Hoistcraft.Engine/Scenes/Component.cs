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
/// Per-frame hooks (fixed, per-frame, late) run only once started, while the component is enabled and its
/// object active; each hook's own comment says exactly when it runs. A hook that throws is logged and added
/// to <see cref="GameEngine.Errors"/>; the other components' hooks and the frame go on.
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

    /// <summary>The object this component sits on; throws before it is attached.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;
    /// <summary>The object's name: components share it with their object.</summary>
    public override string Name { get => owner?.Name ?? ""; set { if (owner != null) owner.Name = value; } }
    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>
    /// The component's own switch (true when added). Changing it on a created component of an active object
    /// delivers <see cref="OnEnable"/> or <see cref="OnDisable"/> at once.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameEngine.StructureChanged();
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

    /// <summary>
    /// Once in the component's life, when it first sits on an active object: at <c>AddComponent</c>, at scene
    /// load once every object of the scene is built (parents before children), or at the object's first
    /// activation. First hook of all; <see cref="OnEnable"/> follows at once when the component is enabled.
    /// A component never created (its object never active) gets no hook at all, not even <see cref="OnDestroy"/>.
    /// </summary>
    protected virtual void OnCreate() { }

    /// <summary>
    /// Right after <see cref="OnCreate"/>, and again each time the component is enabled or its object becomes
    /// active in the hierarchy. Always paired: the next hook of the pair is <see cref="OnDisable"/>.
    /// </summary>
    protected virtual void OnEnable() { }

    /// <summary>
    /// Once, after the first <see cref="OnEnable"/> and before the component's first <see cref="OnFixedUpdate"/>
    /// or <see cref="OnUpdate"/>: at the start of the next frame, of the next fixed step or just before the
    /// per-frame hooks, whichever comes first. After a scene load it runs after the loaded notification.
    /// Waits while the component is disabled.
    /// </summary>
    protected virtual void OnStart() { }

    /// <summary>
    /// Every fixed step (<see cref="Time.FixedDeltaTime"/> = 0.02 s of scaled time; none while the time scale is 0,
    /// at most <see cref="GameEngine.MaxFixedStepsPerFrame"/> a frame), first thing in the frame, in creation order,
    /// before the physics step. Collision and trigger hooks of that step come after the physics step.
    /// </summary>
    protected virtual void OnFixedUpdate() { }

    /// <summary>
    /// Every frame, in creation order, after the fixed steps and the frame's pointer routing, before routines
    /// resume and scheduled calls run. <see cref="Time.DeltaTime"/> is the frame's scaled delta.
    /// </summary>
    protected virtual void OnUpdate() { }

    /// <summary>
    /// Every frame after every <see cref="OnUpdate"/>, the resumed routines and the due scheduled calls, in
    /// creation order; end-of-frame routines resume after it, then deferred destruction and scene loads.
    /// </summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>
    /// When the component is disabled or its object becomes inactive in the hierarchy (its routines stop),
    /// and before <see cref="OnDestroy"/>. Only after an <see cref="OnEnable"/>: the two always alternate.
    /// </summary>
    protected virtual void OnDisable() { }

    /// <summary>
    /// Last hook, at the end of the frame of the Destroy call (after the late-frame hooks and end-of-frame
    /// routines), when its scene is replaced by a scene load, or at <see cref="GameEngine.Shutdown"/>; children
    /// before parents, right after <see cref="OnDisable"/>. Its routines and scheduled calls are already stopped.
    /// Only for a component that was created.
    /// </summary>
    protected virtual void OnDestroy() { }

    /// <summary>
    /// The application lost (<paramref name="paused"/> true) or regained the foreground. Called on every live
    /// created component, then <see cref="GameEngine.PauseChanged"/> is raised.
    /// </summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// The application is about to quit: once per engine, on every live created component, before
    /// <see cref="GameEngine.Quitting"/> is raised and before any destroy hook of the shutdown.
    /// </summary>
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

    /// <summary>Stops <paramref name="routine"/> where it waits; null is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
        Routines.Remove(routine);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (Routines.Count == 0) return;
        var routines = ListSnapshot.Take(Routines, out int n);
        try
        {
            for (int i = 0; i < n; i++) routines[i].Stop();
        }
        finally { ListSnapshot.Return(routines, n); }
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

    /// <summary>Cancels every pending scheduled call of this component.</summary>
    public void CancelAllScheduledCalls()
    {
        foreach (var c in ScheduledCalls) c.Cancelled = true;
        ScheduledCalls.Clear();
    }

    /// <summary>Whether a call of the operation with this name is pending.</summary>
    public bool IsCallScheduled(string operationName) => ScheduledCalls.Any(c => !c.Cancelled && c.Name == operationName);
    /// <summary>Whether any scheduled call of this component is pending.</summary>
    public bool IsCallScheduled() => ScheduledCalls.Any(c => !c.Cancelled);
}

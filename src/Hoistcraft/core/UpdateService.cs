using Hoistcraft.Engine;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft;

/// <summary>
/// The one dispatcher of the game's per-frame, per-physics-step, pause and unpause handlers and of
/// delayed and repeating actions. Registrations are level-bound unless flagged persistent;
/// <see cref="ClearAllEvents"/> drops the level-bound ones before a level load.
/// Handlers are compared by target and operation, so a fresh delegate removes an earlier one.
/// </summary>
/// <remarks>
/// Invariants: each event holds exactly the handlers of its level-bound and persistent lists;
/// the delayed lists and the repeat lists stay aligned by index and match their counts.
/// Times are seconds of scaled game time.
/// </remarks>
public sealed class UpdateService : Component
{
    /// <summary>The one live service.</summary>
    private static readonly EngineLocal<UpdateService?> instance = new(EngineLifetime.Run);

    public static UpdateService? Instance { get => instance.Value; private set => instance.Value = value; }

        // Multicast delegates are immutable: a dispatch runs the list as it stood when it began.
    public event Action? OnUpdateEv;
    private readonly List<Action> allUpdatesEv = new();
    private readonly List<Action> allNotDestroyOnLoadUpdatesEv = new();

    public event Action? OnFixedUpdateEv;
    private readonly List<Action> allFixedUpdateEv = new();
    private readonly List<Action> allNotDestroyOnLoadFixedUpdateEv = new();

    public event Action? OnPauseEv;
    private readonly List<Action> allPauseEv = new();
    private readonly List<Action> allNotDestroyOnLoadPauseEv = new();

    public event Action? OnUnpauseEV;
    private readonly List<Action> allUnPauseEv = new();
    private readonly List<Action> allNotDestroyOnLoadUnPauseEv = new();

    private int actionsToExecuteCount;
    private readonly List<Action> actionsToExecute = new();
    private readonly List<double> timeToExecuteAction = new();

    private int actionsToRepeatCount;
    private readonly List<Action> actionsToRepeat = new();
    private readonly List<double> timeToRepeatAction = new();
    private readonly List<double> timerToRepeatAction = new();

    // Where the running timed-action pass stands; removals below it shift the unvisited entries.
    // -1 when no pass runs. executeCursor/repeatCursor: entries below are not yet visited.
    // repeatCurrent: index of the repeating action being run, -1 once it was removed.
    private int executeCursor = -1;
    private int repeatCursor = -1;
    private int repeatCurrent = -1;

    // Timers count down in double precision from the seconds as written, so an action falls due
    // in the first frame at which its time is used up: never a frame late, and never one early.

    public int ActionsToExecuteCount => actionsToExecuteCount;
    public int ActionsToRepeatCount => actionsToRepeatCount;

    protected override void OnCreate()
    {
        // The game relies on one service for the whole run, outliving every level scene.
        RunLongService.Claim(Instance, this, self => Instance = self);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // A duplicate waits for its destruction at the end of the frame; it must not dispatch meanwhile.
    private bool IsTheService => Instance == this;

    protected override void OnUpdate()
    {
        if (IsTheService) OnUpdateEv?.Invoke();
    }

    protected override void OnFixedUpdate()
    {
        if (IsTheService) OnFixedUpdateEv?.Invoke();
    }

    protected override void OnLateUpdate()
    {
        if (IsTheService) RunTimedActions(Time.DeltaSeconds);
    }

    // ---- Registration ----

    public void AddOnUpdateHandler(Action updateHandler, bool dontDestroyOnLoad)
    {
        OnUpdateEv += updateHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadUpdatesEv : allUpdatesEv).Add(updateHandler);
    }

    public void RemoveOnUpdateHandler(Action updateHandler, bool dontDestroyOnLoad)
    {
        OnUpdateEv -= updateHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadUpdatesEv : allUpdatesEv).Remove(updateHandler);
    }

    public void AddOnFixedUpdateHandler(Action updateHandler, bool dontDestroyOnLoad)
    {
        OnFixedUpdateEv += updateHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadFixedUpdateEv : allFixedUpdateEv).Add(updateHandler);
    }

    public void RemoveOnFixedUpdateHandler(Action updateHandler, bool dontDestroyOnLoad)
    {
        OnFixedUpdateEv -= updateHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadFixedUpdateEv : allFixedUpdateEv).Remove(updateHandler);
    }

    public void AddOnPauseHandler(Action onPauseHandler, bool dontDestroyOnLoad)
    {
        OnPauseEv += onPauseHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadPauseEv : allPauseEv).Add(onPauseHandler);
    }

    public void RemoveOnPauseHandler(Action onPauseHandler, bool dontDestroyOnLoad)
    {
        OnPauseEv -= onPauseHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadPauseEv : allPauseEv).Remove(onPauseHandler);
    }

    public void AddOnUnpauseHandler(Action OnUnpauseHandler, bool dontDestroyOnLoad)
    {
        OnUnpauseEV += OnUnpauseHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadUnPauseEv : allUnPauseEv).Add(OnUnpauseHandler);
    }

    public void RemoveOnUnpauseHandler(Action OnUnpauseHandler, bool dontDestroyOnLoad)
    {
        OnUnpauseEV -= OnUnpauseHandler;
        (dontDestroyOnLoad ? allNotDestroyOnLoadUnPauseEv : allUnPauseEv).Remove(OnUnpauseHandler);
    }

    // ---- Timed actions ----

    /// <summary>Runs <paramref name="action"/> once, in the first late pass after <paramref name="seconds"/> have passed.</summary>
    public void AddActionToExecuteInSeconds(Action action, float seconds)
    {
        actionsToExecute.Add(action);
        timeToExecuteAction.Add(Time.ExactSeconds(seconds));
        actionsToExecuteCount++;
    }

    /// <summary><paramref name="all"/>: every pending entry equal to <paramref name="action"/>; otherwise the earliest one.</summary>
    public void RemoveActionToExecute(Action action, bool all)
    {
        if (all)
        {
            for (int i = actionsToExecuteCount - 1; i >= 0; i--)
                if (actionsToExecute[i].Equals(action)) RemoveExecuteAt(i);
        }
        else
        {
            int i = actionsToExecute.IndexOf(action);
            if (i >= 0) RemoveExecuteAt(i);
        }
    }

    public void RemoveAllActionToExecute()
    {
        for (int i = actionsToExecuteCount - 1; i >= 0; i--) RemoveExecuteAt(i);
    }

    /// <summary>Runs <paramref name="action"/> every <paramref name="seconds"/>, the first time <paramref name="seconds"/> after adding.</summary>
    public void AddActionToRepeat(Action action, float seconds)
    {
        actionsToRepeat.Add(action);
        timeToRepeatAction.Add(Time.ExactSeconds(seconds));
        timerToRepeatAction.Add(Time.ExactSeconds(seconds));
        actionsToRepeatCount++;
    }

    public void RemoveActionToRepeat(Action action, bool all)
    {
        if (all)
        {
            for (int i = actionsToRepeatCount - 1; i >= 0; i--)
                if (actionsToRepeat[i].Equals(action)) RemoveRepeatAt(i);
        }
        else
        {
            int i = actionsToRepeat.IndexOf(action);
            if (i >= 0) RemoveRepeatAt(i);
        }
    }

    public void RemoveAllActionToRepeat()
    {
        for (int i = actionsToRepeatCount - 1; i >= 0; i--) RemoveRepeatAt(i);
    }

    private void RemoveExecuteAt(int index)
    {
        actionsToExecute.RemoveAt(index);
        timeToExecuteAction.RemoveAt(index);
        actionsToExecuteCount--;
        if (index < executeCursor) executeCursor--;
    }

    private void RemoveRepeatAt(int index)
    {
        actionsToRepeat.RemoveAt(index);
        timeToRepeatAction.RemoveAt(index);
        timerToRepeatAction.RemoveAt(index);
        actionsToRepeatCount--;
        if (index < repeatCursor) repeatCursor--;
        if (index == repeatCurrent) repeatCurrent = -1;
        else if (index < repeatCurrent) repeatCurrent--;
    }

    /// <summary>
    /// The late-frame pass: delayed actions from the last index down (each removed before it runs),
    /// then repeating actions from the last index down. Entries added during the pass are not visited.
    /// An action may remove any entries, itself included: removed entries are skipped and the
    /// cursor follows the entries that shift down.
    /// </summary>
    internal void RunTimedActions(double dt)
    {
        try
        {
            for (executeCursor = actionsToExecuteCount - 1; executeCursor >= 0; executeCursor--)
            {
                int i = executeCursor;
                timeToExecuteAction[i] -= dt;
                if (!Time.IsDue(timeToExecuteAction[i])) continue;
                var action = actionsToExecute[i];
                RemoveExecuteAt(i);
                action();
            }
            executeCursor = -1;

            for (repeatCursor = actionsToRepeatCount - 1; repeatCursor >= 0; repeatCursor--)
            {
                int i = repeatCursor;
                timerToRepeatAction[i] -= dt;
                if (!Time.IsDue(timerToRepeatAction[i])) continue;
                repeatCurrent = i;
                actionsToRepeat[i]();
                // The action may have removed itself or entries below it.
                if (repeatCurrent >= 0) timerToRepeatAction[repeatCurrent] = timeToRepeatAction[repeatCurrent];
                repeatCurrent = -1;
            }
        }
        finally
        {
            executeCursor = -1;
            repeatCursor = -1;
            repeatCurrent = -1;
        }
    }

    // ---- Other operations ----

    /// <summary>
    /// Drops every delayed and repeating action and every level-bound handler; with
    /// <paramref name="dontDestroyOnLoadToo"/> also the persistent handlers.
    /// </summary>
    public void ClearAllEvents(bool dontDestroyOnLoadToo)
    {
        RemoveAllActionToExecute();
        RemoveAllActionToRepeat();

        ClearList(allFixedUpdateEv, h => OnFixedUpdateEv -= h);
        ClearList(allUpdatesEv, h => OnUpdateEv -= h);
        ClearList(allPauseEv, h => OnPauseEv -= h);
        ClearList(allUnPauseEv, h => OnUnpauseEV -= h);

        if (!dontDestroyOnLoadToo) return;
        ClearList(allNotDestroyOnLoadFixedUpdateEv, h => OnFixedUpdateEv -= h);
        ClearList(allNotDestroyOnLoadUpdatesEv, h => OnUpdateEv -= h);
        ClearList(allNotDestroyOnLoadPauseEv, h => OnPauseEv -= h);
        ClearList(allNotDestroyOnLoadUnPauseEv, h => OnUnpauseEV -= h);
    }

    private static void ClearList(List<Action> list, Action<Action> removeFromEvent)
    {
        if (list.Count == 0) return;
        foreach (var h in list) removeFromEvent(h);
        list.Clear();
    }

    /// <summary>Dispatches the pause handlers; time scale and timers are untouched.</summary>
    public void Pause() => OnPauseEv?.Invoke();

    public void Unpause() => OnUnpauseEV?.Invoke();

    /// <summary>Sets the engine's global time scale.</summary>
    public void SetTimeScale(float timeScale) => Time.TimeScale = timeScale;

    // ---- Read-only views for checks and debug tools ----

    internal IReadOnlyList<Action> Handlers(Action? ev) => ev?.GetInvocationList().Cast<Action>().ToArray() ?? Array.Empty<Action>();
    internal IReadOnlyList<Action> UpdateHandlers => Handlers(OnUpdateEv);
    internal IReadOnlyList<Action> FixedUpdateHandlers => Handlers(OnFixedUpdateEv);
    internal IReadOnlyList<Action> PauseHandlers => Handlers(OnPauseEv);
    internal IReadOnlyList<Action> UnpauseHandlers => Handlers(OnUnpauseEV);
    internal IReadOnlyList<Action> LevelBoundUpdates => allUpdatesEv;
    internal IReadOnlyList<Action> PersistentUpdates => allNotDestroyOnLoadUpdatesEv;
    internal IReadOnlyList<Action> LevelBoundFixedUpdates => allFixedUpdateEv;
    internal IReadOnlyList<Action> PersistentFixedUpdates => allNotDestroyOnLoadFixedUpdateEv;
    internal IReadOnlyList<Action> LevelBoundPauses => allPauseEv;
    internal IReadOnlyList<Action> PersistentPauses => allNotDestroyOnLoadPauseEv;
    internal IReadOnlyList<Action> LevelBoundUnpauses => allUnPauseEv;
    internal IReadOnlyList<Action> PersistentUnpauses => allNotDestroyOnLoadUnPauseEv;
    internal IReadOnlyList<Action> PendingActions => actionsToExecute;
    internal IReadOnlyList<double> PendingTimes => timeToExecuteAction;
    internal IReadOnlyList<Action> RepeatingActions => actionsToRepeat;
    internal IReadOnlyList<double> RepeatIntervals => timeToRepeatAction;
    internal IReadOnlyList<double> RepeatTimers => timerToRepeatAction;
}

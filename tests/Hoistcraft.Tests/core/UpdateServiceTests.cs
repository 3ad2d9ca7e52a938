/*
 * Tests UpdateService, which dispatches frame, fixed-step, pause and unpause handlers and runs
 * delayed and repeating actions. One service is created per test and started by a first step;
 * after that, time moves only when the host steps a frame. Target objects write their ids into a
 * shared log, so the log's order shows what ran and when. AssertInvariants compares the service's
 * lists with one another after changes. The later tests have actions remove or add entries while
 * the pass over those same lists is running.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Tests.core;

public sealed class UpdateServiceTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary floating point, so sums such as 0.25 and 0.5 carry no rounding
    /// error and due frames can be counted exactly.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.125f };
    private readonly UpdateService service;
    private readonly List<string> log = new();

    public UpdateServiceTests()
    {
        service = new SceneObject("Services").AddComponent<UpdateService>();
        host.Step(); // the service starts
    }

    public void Dispose() => host.Dispose();

    /// <summary>A handler target: every call of a fresh delegate to <see cref="Tick"/> equals every other.</summary>
    private sealed class Target(string id, List<string> log)
    {
        /// <summary>
        /// An extra reaction a test can plug in, such as removing a handler or throwing. It may be
        /// null, and then only the id is logged.
        /// </summary>
        public Action? OnTick;
        /// <summary>
        /// The id is logged before the reaction runs, so a target that throws still shows up in the
        /// log.
        /// </summary>
        public void Tick() { log.Add(id); OnTick?.Invoke(); }
        public void Other() => log.Add(id + "-other");
    }

    /// <summary>
    /// Each call makes a new target, so two targets with the same id still count as different
    /// handlers.
    /// </summary>
    private Target T(string id) => new(id, log);

    /// <summary>
    /// Checks that each event list holds exactly its level-bound plus its persistent handlers, and
    /// that the parallel lists for delayed and repeating actions have equal lengths. A removal that
    /// misses one of the parallel lists would pair an action with another entry's time.
    /// </summary>
    private void AssertInvariants()
    {
        // Both sides are sorted by the same key, so the comparison ignores order but still counts
        // duplicates.
        void Same(IReadOnlyList<Action> ev, IReadOnlyList<Action> a, IReadOnlyList<Action> b) =>
            Assert.Equal(a.Concat(b).OrderBy(Key), ev.OrderBy(Key));
        // Needs handlers bound to an object, since the Target of a static method's delegate is
        // null.
        static string Key(Action h) => h.Target!.GetHashCode() + h.Method.Name;
        Same(service.UpdateHandlers, service.LevelBoundUpdates, service.PersistentUpdates);
        Same(service.FixedUpdateHandlers, service.LevelBoundFixedUpdates, service.PersistentFixedUpdates);
        Same(service.PauseHandlers, service.LevelBoundPauses, service.PersistentPauses);
        Same(service.UnpauseHandlers, service.LevelBoundUnpauses, service.PersistentUnpauses);
        Assert.Equal(service.ActionsToExecuteCount, service.PendingActions.Count);
        Assert.Equal(service.ActionsToExecuteCount, service.PendingTimes.Count);
        Assert.Equal(service.ActionsToRepeatCount, service.RepeatingActions.Count);
        Assert.Equal(service.ActionsToRepeatCount, service.RepeatIntervals.Count);
        Assert.Equal(service.ActionsToRepeatCount, service.RepeatTimers.Count);
    }

    [Fact]
    public void HandlersCompareByTargetAndOperation()
    {
        var a = T("a");
        // The same handler registered twice is kept twice. Each registration uses a fresh
        // delegate, so later removals must match by target and method and not by reference.
        service.AddOnUpdateHandler(new Action(a.Tick), false);
        service.AddOnUpdateHandler(new Action(a.Tick), false);
        service.AddOnUpdateHandler(new Action(a.Other), false);
        host.Step();
        Assert.Equal(new[] { "a", "a", "a-other" }, log);

        log.Clear();
        // Removal takes one matching entry, not all, so one of the two "a" runs remains.
        service.RemoveOnUpdateHandler(new Action(a.Tick), false);
        service.RemoveOnUpdateHandler(new Action(T("stranger").Tick), false); // not registered: nothing
        host.Step();
        Assert.Equal(new[] { "a", "a-other" }, log);
        AssertInvariants();

        // The wrong flag takes the handler out of the event but leaves its level-bound entry.
        log.Clear();
        service.RemoveOnUpdateHandler(new Action(a.Tick), true);
        host.Step();
        Assert.Equal(new[] { "a-other" }, log);
        // The event now holds one handler against two level-bound entries, so the balance that
        // AssertInvariants checks does not hold after a removal with the wrong flag.
        Assert.Equal(2, service.LevelBoundUpdates.Count);
    }

    [Fact]
    public void EachKindDispatchesFromItsOwnHook()
    {
        var f = T("fixed"); var p = T("pause"); var u = T("unpause");
        service.AddOnFixedUpdateHandler(f.Tick, false);
        service.AddOnPauseHandler(p.Tick, true);
        service.AddOnUnpauseHandler(u.Tick, false);
        host.FrameDelta = 0.04f;
        host.Step(); // two fixed steps
        Assert.Equal(new[] { "fixed", "fixed" }, log);

        log.Clear();
        float scale = Time.TimeScale;
        service.Pause();
        service.Unpause();
        Assert.Equal(new[] { "pause", "unpause" }, log);
        // Pause and Unpause only notify their handlers. The time scale changes through
        // SetTimeScale.
        Assert.Equal(scale, Time.TimeScale);

        service.SetTimeScale(0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        service.RemoveOnFixedUpdateHandler(f.Tick, false);
        // The flag must repeat the one used at registration, true here, or the persistent entry
        // would stay behind.
        service.RemoveOnPauseHandler(p.Tick, true);
        service.RemoveOnUnpauseHandler(u.Tick, false);
        AssertInvariants();
        Assert.Empty(service.PauseHandlers);
    }

    [Fact]
    public void DispatchRunsTheListAsItStoodWhenItBegan()
    {
        var first = T("first"); var added = T("added"); var removed = T("removed");
        first.OnTick = () =>
        {
            // The id is logged before this runs, so the count is 1 only during the first call.
            // Later frames leave the handler list alone.
            if (log.Count(x => x == "first") != 1) return;
            service.AddOnUpdateHandler(added.Tick, false);
            service.RemoveOnUpdateHandler(removed.Tick, false);
        };
        service.AddOnUpdateHandler(first.Tick, false);
        service.AddOnUpdateHandler(removed.Tick, false);

        host.Step();
        // The removed handler still runs in this frame and the added one waits for the next,
        // because the dispatch works on the list as it was at the start.
        Assert.Equal(new[] { "first", "removed" }, log);
        host.Step();
        Assert.Equal(new[] { "first", "removed", "first", "added" }, log);
    }

    [Fact]
    public void FailingHandlerEndsThatDispatchOnly()
    {
        var boom = T("boom"); var after = T("after");
        bool fail = true;
        boom.OnTick = () => { if (fail) throw new InvalidOperationException("handler failed"); };
        service.AddOnUpdateHandler(boom.Tick, false);
        service.AddOnUpdateHandler(after.Tick, false);

        host.Step();
        // The failing handler appears because it logs first, while the one behind it loses its
        // turn for this frame.
        Assert.Equal(new[] { "boom" }, log);
        Assert.True(host.LogContains("handler failed"));
        fail = false;
        // The exception did not unregister anything, so both handlers run in order once the
        // failure stops.
        host.Step();
        Assert.Equal(new[] { "boom", "boom", "after" }, log);
    }

    [Fact]
    public void DelayedActionsRunOnceWhenDueLaterAddedFirst()
    {
        var a = T("a"); var b = T("b"); var again = T("again");
        service.AddActionToExecuteInSeconds(a.Tick, 0.25f);
        service.AddActionToExecuteInSeconds(b.Tick, 0.25f);
        // After one frame 0.125 s of the 0.25 s have passed, so nothing is due. The second frame
        // reaches 0.25 exactly, which counts as due.
        host.Step();
        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "b", "a" }, log);
        host.Step(4);
        Assert.Equal(2, log.Count);

        // Removal comes before the call, so an action can schedule itself again.
        log.Clear();
        int runs = 0;
        // Reschedules itself after runs 1 and 2 but not after run 3, so three frames give three
        // runs and an empty list.
        again.OnTick = () => { if (++runs < 3) service.AddActionToExecuteInSeconds(again.Tick, 0f); };
        service.AddActionToExecuteInSeconds(again.Tick, 0f);
        host.Step(); // added before the pass: runs in this frame's pass; re-added ones wait for the next pass
        Assert.Single(log);
        host.Step(2);
        Assert.Equal(3, log.Count);
        Assert.Equal(0, service.ActionsToExecuteCount);
    }

    [Fact]
    public void RepeatingActionRunsAfterEachFullInterval()
    {
        var a = T("a");
        service.AddActionToRepeat(a.Tick, 0.5f);
        var runFrames = new List<int>();
        for (int frame = 1; frame <= 12; frame++)
        {
            int before = log.Count;
            host.Step();
            if (log.Count > before) runFrames.Add(frame);
        }
        // 0.5 s divided by 0.125 s is 4 frames, and the action does not run on being added.
        Assert.Equal(new[] { 4, 8, 12 }, runFrames); // 0.125 s frames

        // The overshoot is dropped: a 0.3 s interval at 0.125 s frames runs every third frame.
        service.RemoveActionToRepeat(a.Tick, true);
        service.AddActionToRepeat(a.Tick, 0.3f);
        log.Clear();
        // The total reaches 0.375 s on the third frame, past 0.3 s. The extra 0.075 s is not
        // carried over, so runs fall on frames 3, 6 and 9.
        host.Step(9);
        Assert.Equal(3, log.Count);
    }

    /// <summary>
    /// The expected frame is the first whose count of sixtieths reaches the interval: 0.9999 s is
    /// 59.994 frames and runs on 60, 0.2501 s is 15.006 and runs on 16. As 1/60 has no exact binary
    /// form, rounding must not shift the result even over 1500 frames.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    [InlineData(1f, 60)]
    [InlineData(3f, 180)]
    [InlineData(25f, 1500)]
    [InlineData(0.2501f, 16)]   // a tenth of a millisecond past a frame: the next frame, never this one
    [InlineData(0.9999f, 60)]
    public void IntervalsRunOnTheFrameTheirSixtiethsAddUpTo(float seconds, int frames)
    {
        host.FrameDelta = 1f / 60f;
        var once = T("once"); var rep = T("rep");
        service.AddActionToExecuteInSeconds(once.Tick, seconds);
        service.AddActionToRepeat(rep.Tick, seconds);
        var runs = new List<(int, string)>();
        // Twice the interval shows that the repeat's second run lands exactly too, and that the
        // delayed action does not return.
        for (int frame = 1; frame <= 2 * frames; frame++)
        {
            host.Step();
            foreach (var id in log) runs.Add((frame, id));
            log.Clear();
        }
        // When both are due in the same frame, the delayed action runs before the repeating one.
        Assert.Equal(new[] { (frames, "once"), (frames, "rep"), (2 * frames, "rep") }, runs);
    }

    [Fact]
    public void TimeScaleZeroStopsTimedActionsButNotHandlers()
    {
        var frame = T("frame"); var once = T("once"); var rep = T("rep");
        service.AddOnUpdateHandler(frame.Tick, false);
        service.AddActionToExecuteInSeconds(once.Tick, 0.125f);
        service.AddActionToRepeat(rep.Tick, 0.125f);
        service.SetTimeScale(0f);
        // Ten frames would be 1.25 s at normal scale, ten times both intervals, yet no scaled time
        // passes and only the frame handler runs.
        host.Step(10);
        Assert.Equal(Enumerable.Repeat("frame", 10), log);
        service.SetTimeScale(1f);
        log.Clear();
        host.Step();
        // One normal frame makes both timed entries due. The order within a frame is update
        // handlers, then delayed actions, then repeating ones.
        Assert.Equal(new[] { "frame", "once", "rep" }, log);
    }

    [Theory]
    [InlineData(false, new[] { 0.5, 0.75 })] // the earlier (0.25) entry goes
    [InlineData(true, new[] { 0.5 })]
    public void RemoveActionToExecuteTakesEarliestOrAll(bool all, double[] left)
    {
        var a = T("a"); var other = T("other");
        service.AddActionToExecuteInSeconds(a.Tick, 0.25f);
        service.AddActionToExecuteInSeconds(other.Tick, 0.5f);
        service.AddActionToExecuteInSeconds(new Action(a.Tick), 0.75f);
        // A fresh delegate must match the stored ones. Without the all flag only the first
        // matching entry goes, leaving 0.5 and 0.75; with it both go, leaving the other target's
        // 0.5.
        service.RemoveActionToExecute(new Action(a.Tick), all);
        Assert.Equal(left, service.PendingTimes);
        AssertInvariants();

        service.AddActionToRepeat(a.Tick, 1f);
        service.AddActionToRepeat(other.Tick, 2f);
        service.AddActionToRepeat(a.Tick, 3f);
        service.RemoveActionToRepeat(new Action(a.Tick), all);
        // Of the intervals 1, 2 and 3, the removed action owns 1 and 3. The remaining intervals
        // must still line up with their actions.
        Assert.Equal(all ? new[] { 2.0 } : new[] { 2.0, 3.0 }, service.RepeatIntervals);
        AssertInvariants();
    }

    [Fact]
    public void ClearAllEventsKeepsPersistentHandlersUnlessAsked()
    {
        var level = T("level"); var keep = T("keep");
        service.AddOnUpdateHandler(level.Tick, false);
        service.AddOnUpdateHandler(keep.Tick, true);
        service.AddOnFixedUpdateHandler(level.Tick, false);
        service.AddOnPauseHandler(keep.Tick, true);
        service.AddOnUnpauseHandler(level.Tick, false);
        service.AddActionToExecuteInSeconds(level.Other, 0.1f);
        // Timed actions have no persistent flag, so this one is cleared even though its target
        // also owns persistent handlers.
        service.AddActionToRepeat(keep.Other, 0.1f);

        service.ClearAllEvents(false);
        AssertInvariants();
        Assert.Equal(0, service.ActionsToExecuteCount);
        Assert.Equal(0, service.ActionsToRepeatCount);
        // Four frames make 0.5 s, well past the 0.1 s of both timed actions, so a surviving one
        // would have left an "-other" entry in the log.
        host.Step(4);
        Assert.Equal(Enumerable.Repeat("keep", 4), log);
        service.Pause();
        Assert.Equal("keep", log[^1]);

        log.Clear();
        service.ClearAllEvents(true);
        AssertInvariants();
        host.Step();
        service.Pause();
        service.Unpause();
        Assert.Empty(log);
    }

    [Fact]
    public void SecondServiceIsDestroyedAndChangesNothing()
    {
        var a = T("a");
        service.AddOnUpdateHandler(a.Tick, false);
        var second = new SceneObject("More services").AddComponent<UpdateService>();
        // The duplicate must not replace the running service even before it is destroyed.
        Assert.Same(service, UpdateService.Instance);
        host.Step(); // the duplicate lives to the end of this frame and must not dispatch
        Assert.Equal(new[] { "a" }, log);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(service, UpdateService.Instance);
    }

    [Fact]
    public void ServiceSurvivesSceneLoads()
    {
        host.Engine.RegisterScene("Level", _ => { });
        // The new scene creates no service, so the instance found afterwards can only be the one
        // that was carried over.
        host.Engine.LoadSceneNow("Level");
        Assert.False(service.IsDestroyed);
        Assert.Same(service, UpdateService.Instance);
    }

    // ---- Actions that remove entries while the pass runs ----

    /// <summary>
    /// Four entries a0..a3 of one kind, all due this frame (visited a3 first); the one named by
    /// <paramref name="actor"/> removes the entries named by <paramref name="removes"/> when it runs.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { 1 }, new[] { "a3", "a2", "a0" })]          // removes one not yet visited
    [InlineData(false, 2, new[] { 3 }, new[] { "a3", "a2", "a1", "a0" })]    // removes one already run
    [InlineData(false, 3, new[] { 0, 1, 2 }, new[] { "a3" })]                // removes every other
    [InlineData(false, 2, new[] { 0, 2 }, new[] { "a3", "a2", "a1" })]
    [InlineData(true, 3, new[] { 3 }, new[] { "a3", "a2", "a1", "a0" })]     // repeating action removes itself
    [InlineData(true, 2, new[] { 2, 0 }, new[] { "a3", "a2", "a1" })]        // itself and one below
    [InlineData(true, 1, new[] { 3, 2 }, new[] { "a3", "a2", "a1", "a0" })]  // already visited ones above
    [InlineData(true, 3, new[] { 1 }, new[] { "a3", "a2", "a0" })]
    public void ActionRemovingEntriesDuringThePass(bool repeating, int actor, int[] removes, string[] expectedRuns)
    {
        var targets = Enumerable.Range(0, 4).Select(i => T("a" + i)).ToArray();
        targets[actor].OnTick = () =>
        {
            // Each use of Tick here builds a new delegate, so removal again relies on matching by
            // target and method.
            foreach (int r in removes)
                if (repeating) service.RemoveActionToRepeat(targets[r].Tick, true);
                else service.RemoveActionToExecute(targets[r].Tick, true);
        };
        // Entries are added as a0 to a3 and the pass walks from the end, so a3 runs first and a
        // removal below the current entry shifts those still to be visited.
        foreach (var t in targets)
            if (repeating) service.AddActionToRepeat(t.Tick, 0.125f);
            else service.AddActionToExecuteInSeconds(t.Tick, 0.125f);

        host.Step();
        // Example: repeating a2 removes itself and a0, which moves a1 from index 1 to index 0. It
        // must still run, and exactly once, giving a3, a2, a1.
        Assert.Equal(expectedRuns, log);
        AssertInvariants();
        if (!repeating) return;

        // The survivors keep their own intervals and run again next frame, each once.
        var survivors = Enumerable.Range(0, 4).Where(i => !removes.Contains(i)).Select(i => "a" + i).Reverse().ToArray();
        // The survivors were reversed into run order, while the service keeps them in the order
        // they were added, so they are reversed back here.
        Assert.Equal(survivors.Reverse(), service.RepeatingActions.Select(Name));
        // A timer holds the time left until the next run. A full 0.125 shows that each survivor
        // was restarted and not left with a value belonging to a removed neighbour.
        Assert.All(service.RepeatTimers, t => Assert.Equal(0.125, t));
        // Without this the actor would remove entries again in the second frame, or act on those
        // already gone.
        targets[actor].OnTick = null;
        log.Clear();
        host.Step();
        Assert.Equal(survivors, log);

        // Finds a target by reference, so the resulting name depends on its position in the array
        // and not on its logged id.
        string Name(Action h) => "a" + Array.FindIndex(targets, t => ReferenceEquals(t, h.Target));
    }

    [Fact]
    public void ActionClearingEverythingEndsThePassCleanly()
    {
        var clear = T("clear"); var below = T("below"); var rep = T("rep");
        clear.OnTick = () => service.ClearAllEvents(false);
        service.AddActionToExecuteInSeconds(below.Tick, 0.125f);
        // Added after "below" so that it is visited first, with one delayed and one repeating
        // action still waiting in the same frame.
        service.AddActionToExecuteInSeconds(clear.Tick, 0.125f);
        service.AddActionToRepeat(rep.Tick, 0.125f);
        host.Step();
        // Clearing also empties the repeating list, so "rep" does not run although it was due in
        // this frame.
        Assert.Equal(new[] { "clear" }, log);
        AssertInvariants();
        Assert.Empty(host.Engine.Errors);

        // A repeating action that clears and then re-adds itself keeps one fresh entry.
        log.Clear();
        rep.OnTick = () => { service.RemoveAllActionToRepeat(); service.AddActionToRepeat(rep.Tick, 0.25f); };
        service.AddActionToRepeat(below.Tick, 0.125f);
        // Added last and so visited first. Its clearing therefore takes "below" out before that
        // entry gets its turn.
        service.AddActionToRepeat(rep.Tick, 0.125f);
        host.Step();
        Assert.Equal(new[] { "rep" }, log);
        // The new entry keeps its whole 0.25 s: the pass in progress neither counts this frame
        // against it nor overwrites it with the old 0.125 s interval.
        Assert.Equal(new[] { 0.25 }, service.RepeatTimers);
        AssertInvariants();
    }
}

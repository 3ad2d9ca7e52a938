/*
 * Checks when routines and scheduled calls fire, and what stops them. An Owner component starts
 * endless routines and schedules Ping and Pong; each appends to one log, and the tests step the
 * host a known number of frames and count entries. FrameScheduler covers waits made inside a
 * frame, recording how many frames each one took. Other tests cancel calls by name, or destroy or
 * deactivate the owner to see what goes on running.
 */
using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.Tests.Timing;

public sealed class RoutineAndScheduledCallTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame sums carry no rounding: two frames are
    /// exactly 0.25 s.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.125f };
    private readonly List<string> log = new();
    private readonly Owner owner;

    public RoutineAndScheduledCallTests()
    {
        owner = new SceneObject("owner").AddComponent<Owner>();
        owner.Log = log;
    }

    public void Dispose() => host.Dispose();

    private sealed class Owner : Component
    {
        public List<string> Log = new();
        public void Ping() => Log.Add("ping");
        public void Pong() => Log.Add("pong");

        /// <summary>
        /// Never ends by itself. The delegate is called on each pass to get a fresh wait, and an
        /// entry is added only after that wait is over, so the number of entries is the number of
        /// finished waits.
        /// </summary>
        public IEnumerator Ticks(string id, Func<object?> wait)
        {
            for (int i = 0; ; i++)
            {
                yield return wait();
                Log.Add(id + i);
            }
        }
    }

    /// <summary>
    /// Matches the start only, so counting "scaled" does not pick up "unscaled0".
    /// </summary>
    private int Count(string prefix) => log.Count(x => x.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void TimeScaleZeroStopsScaledWaitsAndCallsOnly()
    {
        owner.StartRoutine(owner.Ticks("scaled", () => Wait.Seconds(0.25f)));
        owner.StartRoutine(owner.Ticks("unscaled", () => Wait.UnscaledSeconds(0.25f)));
        owner.StartRoutine(owner.Ticks("frame", () => null));
        owner.StartRoutine(owner.Ticks("fixed", () => Wait.FixedStep));
        owner.ScheduleCall(owner.Ping, 0.25f);
        owner.ScheduleRepeating(owner.Pong, 0.25f, 0.25f);

        // Set after everything is scheduled, so it must hold back waits that already exist.
        Time.TimeScale = 0f;
        host.Step(8); // one unscaled second
        Assert.Equal(0, Count("scaled"));
        Assert.Equal(0, Count("fixed"));
        Assert.DoesNotContain(log, x => x is "ping" or "pong");
        // One second holds four waits of 0.25 s, and a null wait ends every frame, which gives 8.
        Assert.Equal(4, Count("unscaled"));
        Assert.Equal(8, Count("frame"));
        Assert.True(owner.IsCallScheduled(nameof(Owner.Ping)));

        Time.TimeScale = 1f;
        log.Clear();
        host.Step(4); // half a second of game time
        // Four frames make 0.5 s: two scaled waits, one ping at 0.25 s, and a pong at 0.25 s and
        // at 0.5 s.
        Assert.Equal(2, Count("scaled"));
        Assert.Single(log, "ping");
        Assert.Equal(2, log.Count(x => x == "pong"));
        Assert.False(owner.IsCallScheduled(nameof(Owner.Ping)));
        Assert.True(owner.IsCallScheduled(nameof(Owner.Pong)));
    }

    /// <summary>Schedules its waits from its first per-frame hook, as game code does on a press.</summary>
    private sealed class FrameScheduler : Component
    {
        /// <summary>
        /// Set after AddComponent, which is early enough because it is first read in the first
        /// update.
        /// </summary>
        public float Seconds;
        public List<int> Frames = new();
        private bool done;
        protected override void OnUpdate()
        {
            // Without this guard every frame would add two more waits.
            if (done) return;
            done = true;
            // Results are stored as a distance from this frame, so the frame the wait was made in
            // counts as zero.
            int from = Time.FrameCount;
            ScheduleCall(() => Frames.Add(Time.FrameCount - from), Seconds);
            StartRoutine(WaitThenNote(from));
        }
        private IEnumerator WaitThenNote(int from)
        {
            yield return Wait.Seconds(Seconds);
            Frames.Add(Time.FrameCount - from);
        }
    }

    // 60 frames a second: a wait made in a frame ends the frame its following deltas add up to it,
    // neither counting the frame it was made in nor running late on single-precision sums.
    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(1.2f, 72)]
    [InlineData(3f, 180)]
    public void WaitsMadeInAFrameEndAfterTheirWholeFrames(float seconds, int frames)
    {
        host.FrameDelta = 1f / 60f;
        var s = new SceneObject("scheduler").AddComponent<FrameScheduler>();
        s.Seconds = seconds;
        // Five spare frames let a late wait show up as a wrong number and not as a missing entry.
        host.Step(frames + 5);
        // Two entries, one from the scheduled call and one from the routine; both must end in the
        // same frame.
        Assert.Equal(new[] { frames, frames }, s.Frames);
    }

    // At any frame rate a wait ends in the first frame whose deltas reach it: one that ends exactly on a
    // frame boundary in that frame, one that ends a tenth of a millisecond after it in the next, never earlier.
    [Theory]
    [InlineData(60, 0.5f, 30)]
    [InlineData(60, 0.5001f, 31)]
    [InlineData(60, 0.4999f, 30)]
    [InlineData(60, 2.0001f, 121)]
    [InlineData(50, 1f, 50)]
    [InlineData(50, 0.2002f, 11)]
    [InlineData(30, 0.1f, 3)]
    [InlineData(30, 1.0001f, 31)]
    [InlineData(20, 0.25f, 5)]
    [InlineData(20, 0.2501f, 6)]
    [InlineData(144, 1f, 144)]
    [InlineData(144, 1.0001f, 145)]
    public void WaitsEndInTheFirstFrameThatReachesThem(int fps, float seconds, int frames)
    {
        host.FrameDelta = 1f / fps;
        var s = new SceneObject("scheduler").AddComponent<FrameScheduler>();
        s.Seconds = seconds;
        // At 50 frames a second, ten frames make 0.2 s, which is short of 0.2002 s, so that case
        // ends in frame 11.
        host.Step(frames + 5);
        Assert.Equal(new[] { frames, frames }, s.Frames);
    }

    [Fact]
    public void CancelByNameTakesEveryPendingCallOfThatOperation()
    {
        owner.ScheduleCall(owner.Ping, 0.125f);
        owner.ScheduleRepeating(owner.Ping, 0.25f, 0.125f);
        owner.ScheduleCall(owner.Pong, 0.125f);
        // Takes both the single and the repeating Ping, and leaves Pong alone.
        owner.CancelScheduledCall(nameof(Owner.Ping));
        Assert.False(owner.IsCallScheduled(nameof(Owner.Ping)));
        // Half a second, long enough for both cancelled calls to have fired.
        host.Step(4);
        Assert.Equal(new[] { "pong" }, log);
        // Without a name it asks about any call; the single Pong has already run.
        Assert.False(owner.IsCallScheduled());
    }

    [Fact]
    public void DestroyingTheOwnerStopsRoutinesAndCancelsCalls()
    {
        var r = owner.StartRoutine(owner.Ticks("scaled", () => Wait.Seconds(0.125f)));
        owner.ScheduleRepeating(owner.Pong, 0.125f, 0.125f);
        host.Step(2);
        Assert.Equal(2, Count("scaled"));

        EngineObject.Destroy(owner.SceneObject);
        // Destruction takes effect at the end of this frame, so the log is cleared only after it.
        host.Step();
        log.Clear();
        host.Step(4);
        Assert.Empty(log);
        Assert.False(r.IsRunning);
        Assert.False(owner.IsCallScheduled());
    }

    [Fact]
    public void DeactivatingTheOwnerStopsRoutinesForGoodButNotScheduledCalls()
    {
        var r = owner.StartRoutine(owner.Ticks("frame", () => null));
        owner.ScheduleRepeating(owner.Pong, 0.125f, 0.125f);
        host.Step();
        owner.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        host.Step(2);
        owner.SceneObject.SetActive(true);
        host.Step(2);
        // The routine logged once before the deactivation and does not resume when the owner is
        // active again.
        Assert.Equal(1, Count("frame"));
        // Scheduled calls belong to the component, not to its object's active state.
        Assert.Equal(5, log.Count(x => x == "pong"));
        Assert.Throws<InvalidOperationException>(() => { owner.SceneObject.SetActive(false); owner.StartRoutine(owner.Ticks("x", () => null)); });
    }

    [Fact]
    public void RoutinesWaitForEachOtherAndForConditions()
    {
        bool open = false;
        IEnumerator Inner() { yield return Wait.Seconds(0.25f); log.Add("inner"); }
        IEnumerator Outer()
        {
            // Yielding another enumerator runs it to its end before this one goes on.
            yield return Inner();
            log.Add("after-inner");
            yield return Wait.Until(() => open);
            log.Add("opened");
            yield return Wait.EndOfFrame;
            log.Add("end");
        }
        var r = owner.StartRoutine(Outer());
        // Two frames make the 0.25 s, and the outer routine resumes in the same frame the inner
        // one ends.
        host.Step(2);
        Assert.Equal(new[] { "inner", "after-inner" }, log);
        // The condition stays false, so nothing may be added.
        host.Step(3);
        Assert.Equal(2, log.Count);
        open = true;
        host.Step();
        // The end of the frame comes after the condition check, so both entries appear in a single
        // step.
        Assert.Equal(new[] { "inner", "after-inner", "opened", "end" }, log);
        Assert.False(r.IsRunning);
    }
}

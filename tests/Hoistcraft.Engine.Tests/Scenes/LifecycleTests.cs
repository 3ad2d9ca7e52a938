/*
 * Records each lifecycle hook as "id:hook" and compares the sequence with the expected one. It
 * covers a plain frame, deactivation and destruction of a parent with a child, late activation,
 * and delayed destruction. Recorder writes to one static list, so tests clear it after setup to
 * look only at the calls that follow.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Static so that the nested Recorder can reach it; the constructor empties it because it
    /// outlives each test instance.
    /// </summary>
    private static readonly List<string> calls = new();

    public LifecycleTests() => calls.Clear();
    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        public string Id = "";
        protected override void OnCreate() => calls.Add(Id + ":create");
        protected override void OnEnable() => calls.Add(Id + ":enable");
        protected override void OnStart() => calls.Add(Id + ":start");
        protected override void OnFixedUpdate() => calls.Add(Id + ":fixed");
        protected override void OnUpdate() => calls.Add(Id + ":update");
        protected override void OnLateUpdate() => calls.Add(Id + ":late");
        protected override void OnDisable() => calls.Add(Id + ":disable");
        protected override void OnDestroy() => calls.Add(Id + ":destroy");
    }

    private static Recorder Make(string id, Transform? parent = null)
    {
        var o = new SceneObject(id);
        if (parent != null) o.Transform.SetParent(parent, false);
        var r = o.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void FrameRunsHooksInOrderAndStartsOnce()
    {
        var a = Make("a");
        // Both hooks run inside AddComponent, before Make can assign the id, so their entries have
        // an empty prefix.
        Assert.Equal(new[] { ":create", ":enable" }, calls); // the id is set after AddComponent
        calls.Clear();
        // At 0.02 seconds a frame, each of the two frames holds exactly one fixed step in the
        // sequence below.
        host.FrameDelta = 0.02f;
        host.Step(2);
        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late", "a:fixed", "a:update", "a:late" }, calls);
    }

    [Fact]
    public void DeactivationAndDestructionMidFrame()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        host.Step();
        calls.Clear();

        parent.SceneObject.SetActive(false);
        // No step has run yet: SetActive calls the hooks itself, parent before child.
        Assert.Equal(new[] { "p:disable", "c:disable" }, calls);
        host.Step();
        Assert.DoesNotContain("c:update", calls);

        calls.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "p:enable", "c:enable" }, calls);

        calls.Clear();
        // Only marks the object here; it goes on working until the end of the next step.
        EngineObject.Destroy(parent.SceneObject);
        Assert.True(parent.SceneObject.IsDestroying);
        Assert.False(parent.SceneObject.IsDestroyed);
        // Fixed steps are filtered out below, since how many fall into a frame depends on the
        // frame delta, which this test leaves alone.
        host.Step();
        // Still updated in the frame of the call; destroyed at its end, children first.
        Assert.Equal(new[] { "p:update", "c:update", "p:late", "c:late", "c:disable", "c:destroy", "p:disable", "p:destroy" },
            calls.Where(c => !c.EndsWith(":fixed", StringComparison.Ordinal)));
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("p"));
    }

    [Fact]
    public void InactiveObjectCreatesComponentsOnFirstActivation()
    {
        var o = new SceneObject("late");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Id = "late";
        // An inactive object accepts the component but holds back its hooks, so the id is already
        // set when they run.
        Assert.Empty(calls);
        o.SetActive(true);
        Assert.Equal(new[] { "late:create", "late:enable" }, calls);
    }

    [Fact]
    public void DelayedDestroyUsesScaledTime()
    {
        var r = Make("d");
        EngineObject.Destroy(r.SceneObject, 0.5f);
        host.StepSeconds(0.4f);
        Assert.False(r.IsDestroyed);
        Time.TimeScale = 0f;
        // With the time scale at 0 this second adds nothing, and the countdown stays at 0.4 of 0.5
        // seconds.
        host.StepSeconds(1f);
        Assert.False(r.IsDestroyed);
        Time.TimeScale = 1f;
        // Brings the scaled total to 0.4 + 0.2 = 0.6 seconds, past the delay.
        host.StepSeconds(0.2f);
        Assert.True(r.IsDestroyed);
    }
}

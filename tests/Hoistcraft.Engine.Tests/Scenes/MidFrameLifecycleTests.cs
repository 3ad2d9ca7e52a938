/*
 * Checks the order in which component hooks run when one component creates, switches or destroys
 * others in the middle of a frame. Each test builds components with Make, steps the host once so
 * that they have started, then gives one an Update action that acts during a later frame. Hooks
 * append "id:hook" to a shared list, which Frame clears, fills by one step and copies, so whole
 * frames can be compared entry by entry.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Scenes;

/// <summary>Objects created, activated, deactivated and destroyed by other components during a frame.</summary>
public sealed class MidFrameLifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.02f }; // one fixed step per frame
    /// <summary>
    /// Static so that the nested component can write to it without a reference to the test. xUnit
    /// runs the tests of one class one at a time, and the constructor empties the list before each.
    /// </summary>
    private static readonly List<string> calls = new();

    public MidFrameLifecycleTests() => calls.Clear();
    public void Dispose() => host.Dispose();

    private sealed class Scripted : Component
    {
        public string Id = "";
        public Action? Update;
        protected override void OnCreate() => calls.Add(Id + ":create");
        protected override void OnEnable() => calls.Add(Id + ":enable");
        protected override void OnStart() => calls.Add(Id + ":start");
        /// <summary>
        /// The entry is added before the action runs, so whatever the action sets off is listed
        /// after this update.
        /// </summary>
        protected override void OnUpdate() { calls.Add(Id + ":update"); Update?.Invoke(); }
        protected override void OnLateUpdate() => calls.Add(Id + ":late");
        protected override void OnDisable() => calls.Add(Id + ":disable");
        protected override void OnDestroy() => calls.Add(Id + ":destroy");
    }

    private static Scripted Make(string id)
    {
        var o = new SceneObject(id);
        o.SetActive(false); // so the id is set before the creation hook
        var s = o.AddComponent<Scripted>();
        s.Id = id;
        o.SetActive(true);
        return s;
    }

    private List<string> Frame()
    {
        calls.Clear();
        host.Step();
        // A copy, because the next call clears the shared list.
        return calls.ToList();
    }

    [Fact]
    public void CreatedDuringUpdateStartsBeforeItsFirstHookNextFrame()
    {
        var a = Make("a");
        host.Step(); // a starts
        Scripted? n = null;
        // The ??= keeps later frames from making another n.
        a.Update = () => n ??= Make("n");

        Assert.Equal(new[] { "a:update", "n:create", "n:enable", "a:late" }, Frame());
        Assert.Equal(new[] { "n:start", "n:update", "n:late" }, Frame().Where(c => c.StartsWith("n:", StringComparison.Ordinal)));
        Assert.Equal(new[] { "n:update", "n:late" }, Frame().Where(c => c.StartsWith("n:", StringComparison.Ordinal)));
    }

    [Fact]
    public void DeactivatedByAnEarlierComponentSkipsTheRestOfTheFrame()
    {
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        host.Step();

        a.Update = () => b.SceneObject.SetActive(false);
        // Deactivation disables b at once, inside a's update, so b loses both its update and its
        // late update.
        Assert.Equal(new[] { "a:update", "b:disable", "c:update", "a:late", "c:late" }, Frame());

        // Reactivated after its turn: enabled at once, its per-frame hook waits for the next frame.
        a.Update = null;
        c.Update = () => b.SceneObject.SetActive(true);
        // b's update turn had passed when c woke it, but the late updates were still to come, so
        // b:late runs.
        Assert.Equal(new[] { "a:update", "c:update", "b:enable", "a:late", "b:late", "c:late" }, Frame());
        c.Update = null;
        Assert.Contains("b:update", Frame());
    }

    [Fact]
    public void DestroyedDuringAFrameFinishesItAndGoesAtTheEnd()
    {
        var a = Make("a"); var b = Make("b"); var comp = Make("comp");
        host.Step();

        a.Update = () => { EngineObject.Destroy(b.SceneObject); EngineObject.Destroy(comp); };
        var frame = Frame();
        // Destroy only marks its target: both finish their updates and late updates, then go in
        // the order they were destroyed.
        Assert.Equal(new[] { "a:update", "b:update", "comp:update", "a:late", "b:late", "comp:late", "b:disable", "b:destroy", "comp:disable", "comp:destroy" }, frame);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.False(comp.SceneObject.IsDestroyed); // only the component went
        Assert.Null(comp.SceneObject.GetComponent<Scripted>());
        a.Update = null;
        Assert.Equal(new[] { "a:update", "a:late" }, Frame());
    }

    [Fact]
    public void CreatedAndDestroyedInOneFrameNeverStarts()
    {
        var a = Make("a");
        host.Step();
        // The action removes itself, or the second frame would create another n.
        a.Update = () => { var n = Make("n"); EngineObject.Destroy(n.SceneObject); a.Update = null; };
        Assert.Equal(new[] { "a:update", "n:create", "n:enable", "a:late", "n:disable", "n:destroy" }, Frame());
        Assert.DoesNotContain("n:start", Frame());
    }

    [Fact]
    public void DisabledComponentGetsNoHooksButStaysOnItsObject()
    {
        var a = Make("a"); var b = Make("b");
        host.Step();
        a.Update = () => b.Enabled = false;
        Assert.Equal(new[] { "a:update", "b:disable", "a:late" }, Frame());
        a.Update = null;
        // The enable hook runs inside the setter, outside any step, so the list is cleared by
        // hand.
        calls.Clear();
        b.Enabled = true;
        Assert.Equal(new[] { "b:enable" }, calls);
        Assert.Equal(new[] { "a:update", "b:update", "a:late", "b:late" }, Frame());
    }
}

/*
 * Checks what scene loading keeps, destroys and reports. The constructor registers two scenes
 * whose builders add Recorder components, and those write their hooks to a shared list. Boot holds
 * a surviving object with a child and an ordinary object with a child; Level holds one object. The
 * tests then replace, add or unload scenes and look at the hook order, the active scene and which
 * objects can still be found.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private static readonly List<string> calls = new();

    public SceneLoadTests()
    {
        calls.Clear();
        // Only the parent is marked as a survivor; its child is there to show that it is kept
        // along with it.
        host.Engine.RegisterScene("Boot", scene =>
        {
            Add("keeper", "Keep").Survive = true;
            var keeperChild = Add("keeperChild", "KeepChild");
            keeperChild.Transform.SetParent(SceneObject.Find("Keep")!.Transform, false);
            var drop = Add("drop", "Drop");
            Add("dropChild", "DropChild").Transform.SetParent(drop.Transform, false);
        });
        host.Engine.RegisterScene("Level", _ => Add("level", "LevelObject"));
        // The position in this array is the build index, so Level is 1 and an index of 7 is
        // unknown.
        host.Engine.SetBuildScenes(new[] { "Boot", "Level" });
    }

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        public string Id = "";
        public bool Survive;
        /// <summary>
        /// Survive is read here, so it has to be set before the creation hook runs.
        /// </summary>
        protected override void OnCreate() { calls.Add(Id + ":create"); if (Survive) DontDestroyOnLoad(this); }
        protected override void OnEnable() => calls.Add(Id + ":enable");
        protected override void OnStart() => calls.Add(Id + ":start");
        protected override void OnDisable() => calls.Add(Id + ":disable");
        protected override void OnDestroy() => calls.Add(Id + ":destroy");
    }

    // Scene builders run with activation suspended, so fields are set before the hooks.
    private static Recorder Add(string id, string name)
    {
        var r = new SceneObject(name).AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void LoadKeepsSurvivorsAndDropsTheRestAtTheEndOfTheFrame()
    {
        host.Engine.LoadSceneNow("Boot");
        host.Step();
        var keep = SceneObject.Find("Keep")!;
        var drop = SceneObject.Find("Drop")!;
        // Made by no builder, yet it must go with the scene that was active when it was created.
        var spawned = new SceneObject("SpawnedAtRunTime");
        string? loadedName = null;
        host.Engine.SceneLoaded += s => { loadedName = s.Name; calls.Add("loaded"); };
        calls.Clear();

        host.Engine.LoadScene(1);
        Assert.Equal("Boot", host.Engine.ActiveScene.Name); // not before the end of the frame
        host.Step();

        // Children go before their parents, the old scene is gone before the new one is created,
        // and the event comes after the new objects are enabled.
        Assert.Equal(new[] { "dropChild:disable", "dropChild:destroy", "drop:disable", "drop:destroy",
                             "level:create", "level:enable", "loaded" }, calls);
        host.Step();
        // Start waits for the frame after the load.
        Assert.Equal("level:start", calls[^1]);

        Assert.Equal("Level", loadedName);
        Assert.Equal("Level", host.Engine.ActiveScene.Name);
        Assert.Equal(1, host.Engine.ActiveScene.BuildIndex);
        Assert.True(drop.IsDestroyed && spawned.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, SceneObject.Find("Keep"));
        Assert.NotNull(SceneObject.Find("KeepChild"));
        Assert.Null(SceneObject.Find("Drop"));
        // Skips the seven entries compared above, leaving the hooks of the second step.
        Assert.DoesNotContain("keeper:start", calls.Skip(7)); // survivors do not start again

        // A second load leaves the survivors and takes the previous level.
        calls.Clear();
        // This form loads within the call, so the hooks are checked without a step.
        host.Engine.LoadSceneNow("Boot");
        Assert.Contains("level:destroy", calls);
        Assert.DoesNotContain("keeper:destroy", calls);
    }

    [Fact]
    public void UnknownSceneOrIndexIsLoggedAndChangesNothing()
    {
        host.Engine.LoadSceneNow("Boot");
        host.Engine.LoadScene("Nowhere");
        host.Step();
        host.Engine.LoadScene(7);
        host.Step();
        Assert.True(host.LogContains("Scene 'Nowhere' does not exist."));
        Assert.True(host.LogContains("Scene index 7"));
        Assert.Equal("Boot", host.Engine.ActiveScene.Name);
        // Finding Drop shows that Boot was not torn down before the request was refused.
        Assert.NotNull(SceneObject.Find("Drop"));
    }

    [Fact]
    public void AdditiveLoadAddsBesideAndUnloads()
    {
        host.Engine.LoadSceneNow("Boot");
        host.Engine.LoadSceneAdditive("Level");
        host.Step();
        Assert.Equal("Boot", host.Engine.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("LevelObject"));
        Assert.NotNull(SceneObject.Find("Drop"));
        // Unloading also takes effect within the call and leaves Boot's objects alone.
        host.Engine.UnloadScene("Level");
        Assert.Null(SceneObject.Find("LevelObject"));
        Assert.NotNull(SceneObject.Find("Drop"));
    }
}

using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine;

public sealed partial class GameEngine
{
    private readonly Scene survivorScene;
    private Scene activeScene;
    private readonly List<Scene> loadedScenes = new();
    private readonly List<ISceneSource> sceneSources = new();
    private readonly Dictionary<string, Action<Scene>> codeScenes = new();
    private (string name, bool additive)? pendingLoad;
    private readonly List<string> buildScenes = new();

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene => activeScene;
    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    /// <summary>The build's scene list: the boot scene at index 0, then the level scenes.</summary>
    public IReadOnlyList<string> BuildScenes => buildScenes;

    /// <summary>Raised after a loaded scene's creation and enable hooks and before its start hooks.</summary>
    public event Action<Scene>? SceneLoaded;

    public void SetBuildScenes(IEnumerable<string> names)
    {
        buildScenes.Clear();
        buildScenes.AddRange(names);
    }

    public void AddSceneSource(ISceneSource source) => sceneSources.Add(source);

    /// <summary>A scene built by code (tests, generated scenes); takes precedence over files.</summary>
    public void RegisterScene(string name, Action<Scene> build) => codeScenes[name] = build;

    public bool HasScene(string name) => codeScenes.ContainsKey(name) || sceneSources.Any(s => s.HasScene(name));

    /// <summary>Replaces the loaded scenes with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name) => pendingLoad = (name, false);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildScenes.Count)
        {
            Log.Error($"Scene index {buildIndex} is outside the build's scene list ({buildScenes.Count} scenes).");
            return;
        }
        LoadScene(buildScenes[buildIndex]);
    }

    /// <summary>Adds <paramref name="name"/> beside the loaded scenes at the end of this frame.</summary>
    public void LoadSceneAdditive(string name) => pendingLoad = (name, true);

    public bool IsSceneLoadPending => pendingLoad != null;

    /// <summary>Destroys the objects of an additively loaded scene now.</summary>
    public void UnloadScene(string name)
    {
        var scene = loadedScenes.FirstOrDefault(s => s.Name == name);
        if (scene == null || scene == activeScene) return;
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        loadedScenes.Remove(scene);
    }

    /// <summary>Loads a scene at once (boot and tests); same order of hooks as a deferred load.</summary>
    public void LoadSceneNow(string name, bool additive = false)
    {
        pendingLoad = (name, additive);
        RunPendingSceneLoad();
    }

    private void RunPendingSceneLoad()
    {
        // The check stays apart from the load: the load's lambda captures the request, and a captured local
        // makes the method allocate its closure on entry, every frame, even when nothing is pending.
        if (pendingLoad is not { } load) return;
        pendingLoad = null;
        LoadPending(load);
    }

    private void LoadPending((string name, bool additive) load)
    {
        if (!HasScene(load.name))
        {
            Log.Error($"Scene '{load.name}' does not exist.");
            return;
        }
        if (!load.additive)
        {
            foreach (var scene in loadedScenes.ToArray())
            {
                foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
                scene.IsLoaded = false;
            }
            loadedScenes.Clear();
            CompactLists();
            Registry.EndScene();
        }
        var created = new Scene(load.name, buildScenes.IndexOf(load.name));
        loadedScenes.Add(created);
        var previousActive = activeScene;
        activeScene = created;
        SuspendActivation();
        try
        {
            if (codeScenes.TryGetValue(load.name, out var build)) build(created);
            else sceneSources.First(s => s.HasScene(load.name)).BuildScene(load.name, created);
        }
        catch (Exception e)
        {
            Report(e);
        }
        finally { ResumeActivation(); }
        if (load.additive) activeScene = previousActive;
        foreach (var root in created.RootObjects.ToArray()) ActivateTree(root);
        try { SceneLoaded?.Invoke(created); } catch (Exception e) { Report(e); }
    }

    internal void MarkSurvivor(SceneObject root)
    {
        if (root.Scene == survivorScene || root.Transform.Parent != null) return;
        root.MoveRootToScene(survivorScene);
    }

    private IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in loadedScenes) yield return s;
        yield return survivorScene;
    }

    private IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        foreach (var scene in LiveScenes())
        {
            for (int i = scene.RootList.Count - 1; i >= 0; i--) stack.Push(scene.RootList[i]);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                var o = t.SceneObject;
                if (o.IsDestroyed) continue;
                if (!includeInactive && !o.ActiveSelf) continue;
                yield return o;
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }

    internal SceneObject? FindObject(string name) => AllObjects(false).FirstOrDefault(o => o.Name == name);
    internal List<SceneObject> FindObjectsWithTag(string tag) => AllObjects(false).Where(o => o.Tag == tag).ToList();

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive)) list.AddRange(o.GetComponents<T>());
        return list;
    }
}

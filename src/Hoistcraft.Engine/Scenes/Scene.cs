namespace Hoistcraft.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build's scene list, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    public IEnumerable<SceneObject> RootObjects => RootList.Select(t => t.SceneObject);

    internal void AddRoot(SceneObject obj)
    {
        if (!RootList.Contains(obj.Transform)) RootList.Add(obj.Transform);
    }

    internal void RemoveRoot(SceneObject obj) => RootList.Remove(obj.Transform);
    internal int RootIndexOf(SceneObject obj) => RootList.IndexOf(obj.Transform);

    public override string ToString() => Name;
}

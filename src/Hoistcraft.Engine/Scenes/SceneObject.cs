namespace Hoistcraft.Engine.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and components.
/// Created active in the engine's active scene unless built detached (templates).
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an active object as a root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, GameEngine.Current.ActiveScene) { }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>An object outside every scene: the prototype of a template.</summary>
    internal static SceneObject CreateDetached(string name) => new(name, null);

    /// <summary>Pose and children; one per object, for life.</summary>
    public Transform Transform { get; }
    /// <summary>The object's tag ("Untagged" unless set); contacts and look-ups compare it.</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and rendering layer, 0..31 (see <see cref="Physics.Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // The physics world filters pairs by layer and looks again only when told.
            foreach (var c in components) if (c is Physics.Collider collider) collider.LayerChanged();
        }
    }
    private int layer;
    /// <summary>The scene holding the object; null for a template's detached prototype.</summary>
    public Scene? Scene { get; private set; }
    /// <summary>The object's own active flag, whatever its parents'.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, with every parent active, and inside a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Scene == null) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Components in the order they were added, destroyed ones gone at the end of their frame.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The component list itself, for engine passes that must not box an enumerator.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Goes up whenever a component is added or removed (caches of what the components do compare it).</summary>
    internal int ComponentsVersion { get; private set; } = 1;

    /// <summary>Whether <see cref="Tag"/> is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets <see cref="ActiveSelf"/>. When the object's hierarchy activity changes, its created components get their enable or disable hooks at once (a first activation creates them), children after parents.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        GameEngine.StructureChanged();
        HierarchyActivityChanged(was);
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive || Scene == null) return;
        if (now) GameEngine.Current.ActivateTree(this);
        else GameEngine.Current.DeactivateTree(this);
    }

    /// <summary>Adds a new <typeparamref name="T"/>; on an active object its create and enable hooks run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of <paramref name="type"/>, as <see cref="AddComponent{T}"/>; throws when the type is not a component.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool activate = true)
    {
        c.Attach(this);
        components.Add(c);
        GameEngine.StructureChanged();
        ComponentsVersion++;
        if (activate && ActiveInHierarchy) GameEngine.Current.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponentRaw(Component c)
    {
        if (components.Remove(c)) ComponentsVersion++;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component of <paramref name="type"/> on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary><see cref="GetComponent{T}"/> in the try pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this object, in order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object's and its descendants' components of type <typeparamref name="T"/>, depth-first; inactive objects only when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object's and its ancestors' components of type <typeparamref name="T"/>, nearest first.</summary>
    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.SceneObject.ActiveInHierarchy) list.AddRange(t.SceneObject.GetComponents<T>());
        return list;
    }

    /// <summary>The first active object of this name in the live scenes.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.FindObject(name);

    /// <summary>Every active object with this tag in the live scenes.</summary>
    public static List<SceneObject> FindWithTag(string tag) => GameEngine.Current.FindObjectsWithTag(tag);

    /// <summary>The first component of this type on an active object in the live scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => GameEngine.Current.FindComponent<T>(includeInactive);

    /// <summary>All components of this type on active objects in the live scenes.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => GameEngine.Current.FindComponents<T>(includeInactive);

    internal void SetActiveRaw(bool value) => activeSelf = value;

    internal void AttachUnder(SceneObject parent)
    {
        parent.Transform.AttachChildRaw(Transform);
        MoveToScene(parent.Scene);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene)
    {
        Scene?.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }
}

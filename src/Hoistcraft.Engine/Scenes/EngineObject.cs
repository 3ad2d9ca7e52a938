namespace Hoistcraft.Engine.Scenes;

/// <summary>
/// Base of scene objects and components: a name, a destroyed flag and the static
/// operations that create and destroy them.
/// </summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    /// <summary>True once destruction has run (end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call on; the object still lives until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        GameEngine.Current.QueueDestroy(target, delay);
    }

    /// <summary>Removes at once, running the disable and destroy hooks now. For the engine's own use.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        GameEngine.Current.DestroyNow(target);
    }

    /// <summary>Keeps the root of this object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target as SceneObject ?? (target as Component)?.SceneObject;
        if (obj == null) return;
        GameEngine.Current.MarkSurvivor(obj.Transform.Root.SceneObject);
    }

    /// <summary>Deep copy of a scene object tree; references inside the tree point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Clone(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, parent, false, activate: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        GameEngine.Current.ActivateTree(copy);
        return copy;
    }

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.SceneObject, parent, false);
        return (T)ObjectCloner.FindCounterpart(original, original.SceneObject, copy);
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference names a live, not destroyed object.</summary>
    public static bool IsAlive(this EngineObject? o) => o != null && !o.IsDestroyed;
}

using Hoistcraft.Engine;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>
/// Component base with one shared instance. <see cref="Instance"/> creates an object
/// "&lt;Type&gt; Instance" carrying a T when none lives; a later duplicate destroys its own object.
/// Derived classes that override <see cref="OnCreate"/> call the base first and may check
/// <see cref="IsSingletonInstance"/> before doing their own set-up.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    /// <summary>Set in the scene: the instance's object survives scene loads.</summary>
    public bool PersistOnSceneLoad;

    private static readonly EngineLocal<T?> current = new(EngineLifetime.Run);

    protected static T? instance { get => current.Value; set => current.Value = value; }

    public static T Instance
    {
        get
        {
            // A destroyed instance (its scene unloaded) counts as none.
            if (!instance.IsAlive())
            {
                var obj = new SceneObject(typeof(T).Name + " Instance");
                instance = (T)obj.AddComponent(typeof(T));
            }
            return instance!;
        }
    }

    /// <summary>True when this component is the shared instance (false on a duplicate being destroyed).</summary>
    protected bool IsSingletonInstance => ReferenceEquals(instance, this);

    protected override void OnCreate()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        if (PersistOnSceneLoad) DontDestroyOnLoad(SceneObject);
    }
}

using Hoistcraft.Engine;
using Hoistcraft.Engine.Scenes;

namespace Quillmoth;

/// <summary>
/// The SDK layer's component base with one shared instance: <see cref="Instance"/> takes a live T
/// from the scenes or creates an object named after T's full name. A later duplicate destroys its
/// own object. The instance's object is not kept across scene loads unless the derived class does so.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly EngineLocal<T?> current = new(EngineLifetime.Run);

    protected static T? _instance { get => current.Value; set => current.Value = value; }

    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                _instance = SceneObject.FindFirst<T>();
                if (_instance == null)
                {
                    var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                    _instance = (T)obj.AddComponent(typeof(T));
                }
            }
            return _instance!;
        }
    }

    /// <summary>True when this component is the shared instance (false on a duplicate being destroyed).</summary>
    protected bool IsSingletonInstance => ReferenceEquals(_instance, this);

    protected override void OnCreate()
    {
        if (!_instance.IsAlive()) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this)) Destroy(SceneObject);
    }
}

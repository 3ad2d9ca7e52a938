using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Tests;

/// <summary>Builds components the way a scene file does: the fields are set before the component comes alive.</summary>
public static class SceneSetup
{
    /// <summary>Adds <typeparamref name="T"/> on an inactive object, lets <paramref name="set"/> fill its fields, then activates the object.</summary>
    public static T Make<T>(Action<T> set, string? name = null) where T : Component, new()
    {
        var o = new SceneObject(name ?? typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        set(c);
        o.SetActive(true);
        return c;
    }
}

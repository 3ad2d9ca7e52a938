using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>The rule of the run-long services in the boot scene: the first lives on across scene loads; later copies destroy themselves.</summary>
internal static class RunLongService
{
    /// <summary>Makes <paramref name="self"/> the instance unless another lives; false for a duplicate, which is on its way out.</summary>
    public static bool Claim<T>(T? current, T self, Action<T> becomeInstance) where T : Component
    {
        if (current.IsAlive() && !ReferenceEquals(current, self))
        {
            EngineObject.Destroy(self.SceneObject);
            return false;
        }
        becomeInstance(self);
        EngineObject.DontDestroyOnLoad(self.SceneObject);
        return true;
    }
}

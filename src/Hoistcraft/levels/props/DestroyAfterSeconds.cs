using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Removes its object a fixed time after it starts (one-shot effects).</summary>
public class DestroyAfterSeconds : Component
{
    public float secondsToDestroy = 1f;

    protected override void OnStart() => Destroy(SceneObject, secondsToDestroy);
}

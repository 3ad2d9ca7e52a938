using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Shows its objects (and hides the others) while enabled; scene events may also call it directly.</summary>
public class ActivateSceneObject : Component
{
    public List<SceneObject?> sceneObjects = new();
    public List<SceneObject?>? deactivateSceneObjects;

    protected override void OnEnable() => SetSceneObjectsActive(true);
    protected override void OnDisable() => SetSceneObjectsActive(false);

    public void SetSceneObjectsActive(bool active)
    {
        foreach (var o in sceneObjects) if (o.IsAlive()) o!.SetActive(active);
        if (deactivateSceneObjects == null) return;
        foreach (var o in deactivateSceneObjects) if (o.IsAlive()) o!.SetActive(!active);
    }
}

using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Shows its meshes while enabled and hides them while disabled.</summary>
public class ActivateMeshes : Component
{
    public List<MeshRenderer?> meshes = new();

    protected override void OnEnable() => SetMeshesActive(true);
    protected override void OnDisable() => SetMeshesActive(false);

    public void SetMeshesActive(bool active)
    {
        foreach (var m in meshes) if (m.IsAlive()) m!.Enabled = active;
    }
}

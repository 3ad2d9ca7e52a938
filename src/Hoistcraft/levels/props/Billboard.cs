using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Keeps its object's right axis pointed at the main camera (flat signs that always face the player).</summary>
public class Billboard : Component
{
    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var toCamera = cam.Transform.Position - Transform.Position;
        if (toCamera.LengthSquared() > 1e-8f) Transform.Right = toCamera;
    }
}

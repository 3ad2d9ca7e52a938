using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>Turns the object each frame to face the main camera (its forward points away from the camera).</summary>
public sealed class Billboard : Component
{
    /// <summary>Only turn about the world up axis.</summary>
    public bool KeepUpright = true;

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var forward = cam.Transform.Forward;
        if (KeepUpright) { forward.Y = 0; if (forward.LengthSquared() < 1e-8f) return; }
        Transform.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
    }
}

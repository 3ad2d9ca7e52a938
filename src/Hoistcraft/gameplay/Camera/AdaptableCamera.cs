using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Adapts the field of view to the screen's shape, from the value wanted at 16:9.</summary>
public class AdaptableCamera : Component
{
    /// <summary>Field of view (degrees) wanted at the 16:9 reference shape.</summary>
    public float hFOV = 30f;

    protected override void OnCreate() => SetFOV(FovFor(hFOV, Screen.Width, Screen.Height));

    public static float FovFor(float hFov, int width, int height)
        => height <= 0 || width <= 0 ? hFov : hFov * 1.7777778f / ((float)width / height);

    public void SetFOV(float fov)
    {
        if (!GameManager.HasInstance) return;
        var system = GameManager.Instance.CameraSystem;
        // The rig's virtual cameras and the engine cameras both take the lens value.
        foreach (var c in system.VirtualCams.Concat<Component>(system.EngineCams))
            if (c is Camera cam && cam.IsAlive()) cam.FieldOfView = fov;
    }
}

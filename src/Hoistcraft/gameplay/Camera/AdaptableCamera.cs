using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Adapts the field of view to the screen's shape, from the value wanted at 16:9, for every camera of the game
/// manager's camera system; its own camera joins that system when it is created. A window that changes shape
/// is adapted again.
/// </summary>
public class AdaptableCamera : Component
{
    /// <summary>Field of view (degrees) wanted at the 16:9 reference shape.</summary>
    public float hFOV = 30f;

    [NonCloned] private Camera? own;
    [NonCloned] private int adaptedWidth, adaptedHeight;

    /// <summary>The field of view chosen for the current screen shape (degrees).</summary>
    public float AdaptedFOV { get; private set; }

    protected override void OnCreate()
    {
        own = GetComponent<Camera>();
        if (own != null && GameManager.HasInstance) GameManager.Instance.CameraSystem.Add(own);
        Adapt();
    }

    protected override void OnDestroy()
    {
        if (own != null && GameManager.HasInstance) GameManager.Instance.CameraSystem.Remove(own);
    }

    protected override void OnUpdate()
    {
        if (Screen.Width != adaptedWidth || Screen.Height != adaptedHeight) Adapt();
    }

    /// <summary>Sets the field of view for the current screen shape.</summary>
    public void Adapt()
    {
        adaptedWidth = Screen.Width; adaptedHeight = Screen.Height;
        AdaptedFOV = FovFor(hFOV, Screen.Width, Screen.Height);
        SetFOV(AdaptedFOV);
    }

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

using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Takes the camera over and glides it towards this component's position.</summary>
public class CameraCenter : Component
{
    public CameraFollow? camera;

    public void Center()
    {
        if (camera == null) return;
        camera.StopFollowing();
        UpdateService.Instance?.AddOnFixedUpdateHandler(CenterCamera, false);
    }

    private void CenterCamera()
    {
        if (!camera.IsAlive()) return;
        var t = camera!.Transform;
        t.Position += (Transform.Position - t.Position) * Math.Clamp(Engine.Timing.Time.DeltaTime * 3f, 0f, 1f);
    }

    protected override void OnDestroy() => UpdateService.Instance?.RemoveOnFixedUpdateHandler(CenterCamera, false);
}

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

/// <summary>Keeps a target inside this object's collider volume.</summary>
public class MovementBounds : Component
{
    public SceneObject? target;
    public Collider? bounds;

    protected override void OnStart() => bounds = GetComponent<Collider>();

    protected override void OnUpdate()
    {
        if (!target.IsAlive() || !bounds.IsAlive()) return;
        var p = target!.Transform.Position;
        if (!bounds!.Bounds.Contains(p)) target.Transform.Position = bounds.ClosestPoint(p);
    }
}

/*
 * Glides the camera to this component's position on fixed updates. Center stops the follow first,
 * so that two handlers don't both move the camera, and the glide stays registered until this
 * component is destroyed.
 */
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
        // With a DeltaTime of 0.02 s a call closes 6 % of the remaining distance; the clamp keeps
        // a long step from overshooting.
        t.Position += (Transform.Position - t.Position) * Math.Clamp(Engine.Timing.Time.DeltaTime * 3f, 0f, 1f);
    }

    protected override void OnDestroy() => UpdateService.Instance?.RemoveOnFixedUpdateHandler(CenterCamera, false);
}

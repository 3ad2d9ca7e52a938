using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>
/// The first flood intro: the camera glides to the safety boat, then to the flooded house, and the level starts
/// with its hint shown for a moment.
/// </summary>
public sealed class FloodLevelInitSolver : FloodCameraIntro
{
    /// <summary>Camera speed, world units per second.</summary>
    public const float CameraSpeed = 6f;

    public Transform? safetyBoatLocation;

    protected override float Speed => CameraSpeed;

    protected override void Begin() => UpdateService.Instance?.AddOnFixedUpdateHandler(MoveToBoat, false);

    private void MoveToBoat()
    {
        if (!Glide(safetyBoatLocation)) return;
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveToBoat, false);
        Log.Debug("Flood intro: at the safety boat.");
        RestThenGoToHouse();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveToBoat, false);
    }
}

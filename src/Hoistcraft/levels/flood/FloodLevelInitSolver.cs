using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The first flood intro: the camera glides to the safety boat, then to the flooded house, and the level starts
/// with its hint shown for a moment.
/// </summary>
public sealed class FloodLevelInitSolver : Component
{
    /// <summary>Camera speed, world units per second.</summary>
    public const float CameraSpeed = 6f;
    public const float ArriveDistance = 0.1f;
    /// <summary>Seconds the camera rests at each stop.</summary>
    public const float PauseSeconds = 1f;
    public const float HintSeconds = 3f;

    public GameplayManager? gameplayManager;
    public CameraFollow? camera;
    public Transform? safetyBoatLocation;
    public Transform? floodedHouseLocation;
    public SceneObject? tutorial;

    /// <summary>Where the intro is: 0 not begun, 1 to the boat, 2 resting, 3 to the house, 4 resting, 5 done.</summary>
    public int Stage { get; private set; }

    /// <summary>Wired to the level's start event.</summary>
    public void StartTutorial()
    {
        Stage = 1;
        camera?.StopFollowing();
        UpdateService.Instance?.AddOnFixedUpdateHandler(MoveToBoat, false);
    }

    private void MoveToBoat()
    {
        if (!Glide(safetyBoatLocation)) return;
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveToBoat, false);
        Stage = 2;
        Log.Debug("Flood intro: at the safety boat.");
        ScheduleCall(StartMoveToHouse, PauseSeconds);
    }

    private void StartMoveToHouse()
    {
        Stage = 3;
        UpdateService.Instance?.AddOnFixedUpdateHandler(MoveToHouse, false);
    }

    private void MoveToHouse()
    {
        if (!Glide(floodedHouseLocation)) return;
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveToHouse, false);
        Stage = 4;
        Log.Debug("Flood intro: at the flooded house.");
        ScheduleCall(EndIntro, PauseSeconds);
    }

    /// <summary>One step of the camera towards <paramref name="location"/>; true once within reach.</summary>
    private bool Glide(Transform? location)
    {
        if (camera == null || location == null) return true;
        var t = camera.Transform;
        t.Position = Motion.MoveTowards(t.Position, location.Position, CameraSpeed * Time.FixedDeltaTime);
        return Vector3.Distance(t.Position, location.Position) < ArriveDistance;
    }

    private void EndIntro()
    {
        Stage = 5;
        FloodIntroEnd.Begin(this, gameplayManager, tutorial, HintSeconds);
    }

    protected override void OnDestroy()
    {
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnFixedUpdateHandler(MoveToBoat, false);
        us.RemoveOnFixedUpdateHandler(MoveToHouse, false);
    }
}

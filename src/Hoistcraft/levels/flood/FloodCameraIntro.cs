using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// What both flood intros share: the camera glides from stop to stop each physics step, rests a moment at each, and
/// the last stop is the flooded house, after which the level starts with its hint shown for a moment.
/// </summary>
public abstract class FloodCameraIntro : Component
{
    public const float ArriveDistance = 0.1f;
    /// <summary>Seconds the camera rests at each stop.</summary>
    public const float PauseSeconds = 1f;
    public const float HintSeconds = 3f;

    public GameplayManager? gameplayManager;
    public CameraFollow? camera;
    public Transform? floodedHouseLocation;
    /// <summary>The hint shown when play begins.</summary>
    public SceneObject? tutorial;

    /// <summary>Where the intro is: 0 not begun, 1 to the first stop, 2 resting, 3 to the house, 4 resting, 5 done.</summary>
    public int Stage { get; protected set; }

    /// <summary>Camera speed towards the stops, world units per second.</summary>
    protected abstract float Speed { get; }

    /// <summary>Wired to the level's start event.</summary>
    public void StartTutorial()
    {
        Stage = 1;
        camera?.StopFollowing();
        Begin();
    }

    /// <summary>Sets off for the first stop.</summary>
    protected abstract void Begin();

    /// <summary>One step of the camera towards <paramref name="location"/>; true once within reach.</summary>
    protected bool Glide(Transform? location)
    {
        if (camera == null || location == null) return true;
        var t = camera.Transform;
        t.Position = Motion.MoveTowards(t.Position, location.Position, Speed * Time.FixedDeltaTime);
        return Vector3.Distance(t.Position, location.Position) < ArriveDistance;
    }

    /// <summary>At the first stop: rest, then on to the house.</summary>
    protected void RestThenGoToHouse()
    {
        Stage = 2;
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

    private void EndIntro()
    {
        Stage = 5;
        (gameplayManager ?? GameplayManager.Instance)?.StartGame();
        if (tutorial == null) return;
        tutorial.SetActive(true);
        ScheduleCall(HideTutorial, HintSeconds);
    }

    private void HideTutorial() => tutorial?.SetActive(false);

    protected override void OnDestroy() => UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveToHouse, false);
}

using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The second flood intro: the camera pulls back to show the whole flood while the fog and the far softening
/// close in, then flies to the flooded house as they clear again, and the level starts.
/// </summary>
public sealed class NewFloodLevelsIntroSolver : Component
{
    public const float ArriveDistance = 0.1f;
    public const float PauseSeconds = 1f;
    public const float HintSeconds = 3f;
    /// <summary>Fog end lies this far beyond its start (world units).</summary>
    public const float FogDepth = 11f;
    /// <summary>The softening is full this far beyond its start (world units).</summary>
    public const float DepthOfFieldDepth = 15f;

    /// <summary>Camera speed, world units per second.</summary>
    public float introSpeed = 6f;
    public GameplayManager? gameplayManager;
    public CameraFollow? camera;
    public Transform? zoomedOutLocation;
    public Transform? floodedHouseLocation;
    /// <summary>Seconds each fog blend takes.</summary>
    public float fogTotalTimeToLerp = 2f;
    /// <summary>Fog start distance the pull-back reaches.</summary>
    public float targetFog = 12f;
    /// <summary>Softening start distance the pull-back reaches.</summary>
    public float targetDepth = 10f;
    public SceneObject? tutorial;
    public PostProcessVolume? postProcess;
    [NonCloned] public float startingFog;
    [NonCloned] public float startingDoF;
    [NonCloned] public float currentTimer;
    [NonCloned] public float currentTargetFog;
    [NonCloned] public float currentTargetDepth;

    /// <summary>Where the intro is: 0 not begun, 1 pulling back, 2 resting, 3 to the house, 4 resting, 5 done.</summary>
    public int Stage { get; private set; }

    private DepthOfField DepthOfField => postProcess != null ? postProcess.DepthOfField : RenderSettings.DepthOfField;

    /// <summary>Wired to the level's start event.</summary>
    public void StartTutorial()
    {
        Stage = 1;
        camera?.StopFollowing();
        var us = UpdateService.Instance;
        if (us != null)
        {
            us.AddOnFixedUpdateHandler(ZoomOut, false);
            us.AddOnUpdateHandler(FogIncrease, false);
        }
        startingFog = RenderSettings.FogStartDistance;
        startingDoF = DepthOfField.StartDistance;
        currentTargetFog = targetFog;
        currentTargetDepth = targetDepth;
    }

    private void ZoomOut()
    {
        if (!Glide(zoomedOutLocation)) return;
        currentTimer = 0f;
        // The blend back starts from wherever the fog stands now.
        currentTargetFog = RenderSettings.FogStartDistance;
        currentTargetDepth = DepthOfField.StartDistance;
        var us = UpdateService.Instance;
        us?.RemoveOnFixedUpdateHandler(ZoomOut, false);
        Stage = 2;
        Log.Debug("Flood intro: zoomed out into the fog.");
        ScheduleCall(StartMoveToHouse, PauseSeconds);
        ScheduleCall(StartFogReduction, PauseSeconds);
        us?.RemoveOnUpdateHandler(FogIncrease, false);
    }

    private void StartMoveToHouse()
    {
        Stage = 3;
        UpdateService.Instance?.AddOnFixedUpdateHandler(MoveToHouse, false);
    }

    private void StartFogReduction() => UpdateService.Instance?.AddOnUpdateHandler(FogReduction, false);

    private void FogIncrease() => Blend(startingFog, currentTargetFog, startingDoF, currentTargetDepth, FogIncrease);

    private void FogReduction() => Blend(currentTargetFog, startingFog, currentTargetDepth, startingDoF, FogReduction);

    /// <summary>One frame of a fog blend over <see cref="fogTotalTimeToLerp"/>; the handler leaves once it is through.</summary>
    private void Blend(float fogFrom, float fogTo, float dofFrom, float dofTo, Action handler)
    {
        float t = fogTotalTimeToLerp > 0f ? currentTimer / fogTotalTimeToLerp : 1f;
        if (t < 1f) currentTimer += Time.DeltaTime;
        else
        {
            currentTimer = 0f;
            UpdateService.Instance?.RemoveOnUpdateHandler(handler, false);
        }
        t = Math.Clamp(t, 0f, 1f);
        float fog = fogFrom + (fogTo - fogFrom) * t;
        RenderSettings.FogStartDistance = fog;
        RenderSettings.FogEndDistance = fog + FogDepth;
        var dof = DepthOfField;
        dof.StartDistance = dofFrom + (dofTo - dofFrom) * t;
        dof.Range = DepthOfFieldDepth;
    }

    private void MoveToHouse()
    {
        if (!Glide(floodedHouseLocation)) return;
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveToHouse, false);
        Stage = 4;
        Log.Debug("Flood intro: at the flooded house.");
        ScheduleCall(EndIntro, PauseSeconds);
    }

    private bool Glide(Transform? location)
    {
        if (camera == null || location == null) return true;
        var t = camera.Transform;
        t.Position = Motion.MoveTowards(t.Position, location.Position, introSpeed * Time.FixedDeltaTime);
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
        us.RemoveOnFixedUpdateHandler(ZoomOut, false);
        us.RemoveOnFixedUpdateHandler(MoveToHouse, false);
        us.RemoveOnUpdateHandler(FogIncrease, false);
        us.RemoveOnUpdateHandler(FogReduction, false);
    }
}

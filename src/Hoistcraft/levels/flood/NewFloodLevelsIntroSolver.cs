using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>
/// The second flood intro: the camera pulls back to show the whole flood while the fog and the far softening
/// close in, then flies to the flooded house as they clear again, and the level starts.
/// </summary>
public sealed class NewFloodLevelsIntroSolver : FloodCameraIntro
{
    /// <summary>Fog end lies this far beyond its start (world units).</summary>
    public const float FogDepth = 11f;
    /// <summary>The softening is full this far beyond its start (world units).</summary>
    public const float DepthOfFieldDepth = 15f;

    /// <summary>Camera speed, world units per second.</summary>
    public float introSpeed = 6f;
    public Transform? zoomedOutLocation;
    /// <summary>Seconds each fog blend takes.</summary>
    public float fogTotalTimeToLerp = 2f;
    /// <summary>Fog start distance the pull-back reaches.</summary>
    public float targetFog = 12f;
    /// <summary>Softening start distance the pull-back reaches.</summary>
    public float targetDepth = 10f;
    public PostProcessVolume? postProcess;
    [NonCloned] public float startingFog;
    [NonCloned] public float startingDoF;
    [NonCloned] public float currentTimer;
    [NonCloned] public float currentTargetFog;
    [NonCloned] public float currentTargetDepth;

    protected override float Speed => introSpeed;

    private DepthOfField DepthOfField => postProcess != null ? postProcess.DepthOfField : RenderSettings.DepthOfField;

    protected override void Begin()
    {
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
        Log.Debug("Flood intro: zoomed out into the fog.");
        RestThenGoToHouse();
        ScheduleCall(StartFogReduction, PauseSeconds);
        us?.RemoveOnUpdateHandler(FogIncrease, false);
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

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnFixedUpdateHandler(ZoomOut, false);
        us.RemoveOnUpdateHandler(FogIncrease, false);
        us.RemoveOnUpdateHandler(FogReduction, false);
    }
}

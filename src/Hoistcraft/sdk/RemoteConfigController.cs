using Hoistcraft.Engine.Scenes;
using Hoistcraft.Services;
using Hoistcraft.Services.Analytics;

namespace Quillmoth;

/// <summary>
/// The game's link to the remote-configuration and analytics service. The service is not started yet,
/// so <see cref="isServiceInitialized"/> stays false and every event below is held back by it.
/// </summary>
public class RemoteConfigController : Component
{
    public static RemoteConfigController? Instance { get; private set; }

    static RemoteConfigController() => Hoistcraft.Engine.GameEngine.ResetOnNewEngine(() => Instance = null);

    /// <summary>The service's readiness result: 7 unavailable for another reason, 0 available.</summary>
    public int dependencyStatus = 7;
    /// <summary>The service has been started; gates every event sent from here.</summary>
    public bool isServiceInitialized;

    /// <summary>A controller lives and its service is started.</summary>
    public static bool IsServiceStarted => Instance.IsAlive() && Instance!.isServiceInitialized;

    private static IRemoteAnalytics RemoteAnalytics => OutsideServices.Current.RemoteAnalytics;

    protected override void OnCreate()
    {
        if (!Hoistcraft.RunLongService.Claim(Instance, this, self => Instance = self)) return;
        isServiceInitialized = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OnLevelStartedEvent(int levelIndex)
    {
        if (!isServiceInitialized) return;
        string level = AnalyticsNames.Level(levelIndex);
        RemoteAnalytics.LogEvent(RemoteAnalyticsNames.LevelStart, (RemoteAnalyticsNames.LevelName, level));
        RemoteAnalytics.LogEvent("ProgressionEvent", ("Level_Start", level));
    }

    public void OnLevelCompletedEvent(int levelIndex)
    {
        if (!isServiceInitialized) return;
        string level = AnalyticsNames.Level(levelIndex);
        RemoteAnalytics.LogEvent(RemoteAnalyticsNames.LevelEnd, (RemoteAnalyticsNames.LevelName, level), (RemoteAnalyticsNames.Success, "true"));
        RemoteAnalytics.LogEvent("ProgressionEvent", ("Level_Complete", level));
    }

    public void OnLevelFailEvent(int levelIndex)
    {
        if (!isServiceInitialized) return;
        string level = AnalyticsNames.Level(levelIndex);
        RemoteAnalytics.LogEvent(RemoteAnalyticsNames.LevelEnd, (RemoteAnalyticsNames.LevelName, level), (RemoteAnalyticsNames.Success, "false"));
        RemoteAnalytics.LogEvent("ProgressionEvent", ("Level_Fail", level));
    }
}

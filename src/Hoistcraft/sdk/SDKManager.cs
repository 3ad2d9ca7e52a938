/*
 * Routes level reports to two receivers: product analytics, open only while consent allows it, and
 * the remote service, reached through RemoteConfigController. OnStart evaluates the consent known
 * so far and then listens for changes, and both go through InitializeStartupSDKs, which opens or
 * closes the analytics session. Level reports with a number go to both receivers, and those for
 * finished levels raise the run's counter; reports with progression strings go to product
 * analytics alone.
 */
using Hoistcraft;
using System.Collections;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Services;
using Hoistcraft.Services.Analytics;

namespace Quillmoth;

/// <summary>
/// Starts product analytics once consent allows it, counts the levels finished in this run, and is the
/// one entry point for level start, completion and failure reports (product analytics and the remote service).
/// </summary>
public class SDKManager : Singleton<SDKManager>, ILevelReports
{
    public const string LastReviewLevelKey = "lastReviewLevel";

    /// <summary>Seconds a level start other than the first waits for the remote service before it is dropped.</summary>
    public const float RemoteStartWaitSeconds = 5f;

    /// <summary>Product analytics has been started and consent currently allows it.</summary>
    private bool sdkInitialized;
    /// <summary>Levels finished (won or lost) since the manager started.</summary>
    public int GamesPlayed;

    /// <summary>
    /// Set only once OnStart has subscribed, so a manager destroyed earlier, or one that is not the
    /// singleton, has nothing to detach.
    /// </summary>
    private bool subscribed;

    public bool SdkInitialized => sdkInitialized;

    /// <summary>Levels finished in this run, without creating a manager when none lives.</summary>
    public static int GamesPlayedSoFar => _instance.IsAlive() ? _instance!.GamesPlayed : 0;

    private static IProductAnalytics Analytics => OutsideServices.Current.ProductAnalytics;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Only the manager holding the singleton survives scene loads; the counter and the consent
        // subscription live on it.
        if (IsSingletonInstance) DontDestroyOnLoad(SceneObject);
    }

    protected override void OnStart()
    {
        if (!IsSingletonInstance) return;
        GamesPlayed = 0;
        var snapshot = GdprConsentManager.GetConsentInfo();
        // Without a consent manager, or with the consent flow switched off, no verification is to
        // be waited for, so the snapshot is marked verified to pass the first test in
        // InitializeStartupSDKs. The consent state in it still decides whether analytics starts.
        if (!GdprConsentManager.Exists || !GdprConsentManager.enableGDPRConsent) snapshot.ConsentVerified = true;
        InitializeStartupSDKs(snapshot);
        // Attached after the direct call above, which covers a decision already made; the event
        // covers later decisions and changes of mind.
        GdprConsentManager.OnGdprConsentVerified += InitializeStartupSDKs;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) GdprConsentManager.OnGdprConsentVerified -= InitializeStartupSDKs;
        subscribed = false;
        // Cleared only when it points to this manager, so destroying a duplicate does not
        // unregister the live one.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void InitializeStartupSDKs(ConsentInfo consentInfo)
    {
        if (!consentInfo.ConsentVerified) return;
        // Unknown and DoesNotApply allow analytics even when AnalyticsConsentGiven is false.
        // Applies needs that flag to be true, and any other state refuses.
        bool allowed = consentInfo.ConsentState is ConsentState.Unknown or ConsentState.DoesNotApply
            || (consentInfo.ConsentState == ConsentState.Applies && consentInfo.AnalyticsConsentGiven);
        if (allowed)
        {
            // A repeated approval must not initialise analytics again while it is running. After a
            // withdrawal the flag is false, so a new approval does run the initialisation again.
            if (sdkInitialized) return;
            InitializeAnalytics();
            sdkInitialized = true;
        }
        else if (sdkInitialized)
        {
            // Consent was withdrawn while analytics was running: the session ends, and the cleared
            // flag stops further progression events from here.
            Analytics.EndSession();
            sdkInitialized = false;
        }
    }

    private void InitializeAnalytics()
    {
        Analytics.Initialize();
        Analytics.EnableAdImpressionRevenue(OutsideServices.Current.Ads);
        // The SDK report is scheduled with a delay of 3 rather than sent at once. If analytics is
        // still not initialised by then, ReportSdks returns without marking the version as
        // reported.
        ScheduleCall(SdkReporter.ReportSdks, 3f);
    }

    // ---- Level events ----

    public void OnLevelStartedEvent(int levelIndex)
    {
        if (sdkInitialized) Analytics.ProgressionEvent(ProgressionStatus.Start, AnalyticsNames.Level(levelIndex));
        // Runs as a routine because a level can start before the remote service is up, and the
        // wait must not block the game.
        StartRoutine(OnLevelStartEventService(levelIndex));
    }

    public void OnLevelCompletedEvent(int levelIndex)
    {
        // Counted before and regardless of the consent test, so the counter is right even when no
        // analytics is running.
        GamesPlayed++;
        if (sdkInitialized) Analytics.ProgressionEvent(ProgressionStatus.Complete, AnalyticsNames.Level(levelIndex));
        // Unlike a level start, this does not wait: with no controller, or one whose service has
        // not started, the remote event is dropped.
        RemoteConfigController.Instance?.OnLevelCompletedEvent(levelIndex);
    }

    public void OnLevelFailEvent(int levelIndex)
    {
        // A lost attempt counts like a win, so failing level 3 once and then completing it adds 2.
        GamesPlayed++;
        if (sdkInitialized) Analytics.ProgressionEvent(ProgressionStatus.Fail, AnalyticsNames.Level(levelIndex));
        RemoteConfigController.Instance?.OnLevelFailEvent(levelIndex);
    }

    /// <summary>
    /// The remote service's level start: sent at once when the service is up; for level 1 whenever it comes
    /// up; for any other level only if it is up within <see cref="RemoteStartWaitSeconds"/> of scaled time.
    /// </summary>
    private IEnumerator OnLevelStartEventService(int levelIndex)
    {
        if (RemoteConfigController.IsServiceStarted)
        {
            RemoteConfigController.Instance!.OnLevelStartedEvent(levelIndex);
            yield break;
        }
        if (levelIndex == 1)
        {
            // There is no time limit here, so the first level's start is still reported if consent
            // comes late. The condition includes a live controller, which is why Instance can be
            // used without a null test on the next line.
            yield return Wait.Until(() => RemoteConfigController.IsServiceStarted);
            RemoteConfigController.Instance!.OnLevelStartedEvent(levelIndex);
            yield break;
        }
        // Waits the full time and then checks once. A service that comes up after 1 second still
        // gets the event at 5 seconds; one that comes up after 6 does not get it.
        yield return Wait.Seconds(RemoteStartWaitSeconds);
        if (RemoteConfigController.IsServiceStarted) RemoteConfigController.Instance!.OnLevelStartedEvent(levelIndex);
    }

    // Progression events with free progression strings and an optional score.
    public void OnLevelStartedEvent(string progression1) => Progression(ProgressionStatus.Start, progression1, null, null, null);
    public void OnLevelStartedEvent(string progression1, int score) => Progression(ProgressionStatus.Start, progression1, null, null, score);
    public void OnLevelStartedEvent(string progression1, string progression2) => Progression(ProgressionStatus.Start, progression1, progression2, null, null);
    public void OnLevelStartedEvent(string progression1, string progression2, int score) => Progression(ProgressionStatus.Start, progression1, progression2, null, score);
    public void OnLevelStartedEvent(string progression1, string progression2, string progression3) => Progression(ProgressionStatus.Start, progression1, progression2, progression3, null);
    public void OnLevelStartedEvent(string progression1, string progression2, string progression3, int score) => Progression(ProgressionStatus.Start, progression1, progression2, progression3, score);

    /// <summary>
    /// The string versions do not raise GamesPlayed and do not reach the remote service; only the
    /// versions taking a level number do both.
    /// </summary>
    public void OnLevelCompletedEvent(string progression1) => Progression(ProgressionStatus.Complete, progression1, null, null, null);
    public void OnLevelCompletedEvent(string progression1, int score) => Progression(ProgressionStatus.Complete, progression1, null, null, score);
    public void OnLevelCompletedEvent(string progression1, string progression2) => Progression(ProgressionStatus.Complete, progression1, progression2, null, null);
    public void OnLevelCompletedEvent(string progression1, string progression2, int score) => Progression(ProgressionStatus.Complete, progression1, progression2, null, score);
    public void OnLevelCompletedEvent(string progression1, string progression2, string progression3) => Progression(ProgressionStatus.Complete, progression1, progression2, progression3, null);
    public void OnLevelCompletedEvent(string progression1, string progression2, string progression3, int score) => Progression(ProgressionStatus.Complete, progression1, progression2, progression3, score);

    public void OnLevelFailEvent(string progression1) => Progression(ProgressionStatus.Fail, progression1, null, null, null);
    public void OnLevelFailEvent(string progression1, int score) => Progression(ProgressionStatus.Fail, progression1, null, null, score);
    public void OnLevelFailEvent(string progression1, string progression2) => Progression(ProgressionStatus.Fail, progression1, progression2, null, null);
    public void OnLevelFailEvent(string progression1, string progression2, int score) => Progression(ProgressionStatus.Fail, progression1, progression2, null, score);
    public void OnLevelFailEvent(string progression1, string progression2, string progression3) => Progression(ProgressionStatus.Fail, progression1, progression2, progression3, null);
    public void OnLevelFailEvent(string progression1, string progression2, string progression3, int score) => Progression(ProgressionStatus.Fail, progression1, progression2, progression3, score);

    /// <summary>
    /// Common end of the string overloads. Parts and scores that an overload lacks arrive as null,
    /// which keeps a missing score distinct from a score of 0. Without running analytics the event
    /// is dropped.
    /// </summary>
    private void Progression(ProgressionStatus status, string p1, string? p2, string? p3, int? score)
    {
        if (sdkInitialized) Analytics.ProgressionEvent(status, p1, p2, p3, score);
    }

    /// <summary>
    /// Displays nothing itself; it only records the level number, replacing the one stored before.
    /// </summary>
    public void ShowReviewNag(int levelNumber) => StoredSettings.SetInt(LastReviewLevelKey, levelNumber);
}

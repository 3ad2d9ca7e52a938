/*
 * Brings remote values into the game in a fixed chain: consent, dependency check, defaults, fetch,
 * activation, then copying into stored settings and the ad manager. OnEnable or a later consent
 * event enters the chain through InitService, which runs its body once per controller. The
 * continuations check that the controller is still alive, because it can be destroyed while a
 * service task is pending. The level event methods share the started flag with this chain but do
 * not wait for the fetch.
 */
using System.Globalization;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Levels;
using Hoistcraft.Services;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.RemoteConfig;

namespace Quillmoth;

/// <summary>
/// The game's link to the remote-configuration and analytics service. Once analytics consent allows it, it
/// starts the service, registers the remote defaults, fetches and activates the remote values and copies
/// each into stored settings (readers read them there with their own defaults). It also sends the level
/// progression events to the service and hands the messaging token to attribution.
/// </summary>
public class RemoteConfigController : Component
{
    public const string IntAdDelayKey = "int_ad_delay";
    /// <summary>
    /// The ad delay is fetched under this key but stored under IntAdDelayKey; the remote value of
    /// "int_ad_delay" itself is not copied.
    /// </summary>
    public const string IntAdDelayAndroidKey = "int_ad_delay_and";
    public const string VacuumActiveDelayKey = "vacuum_active_delay";
    public const string DooberometerActiveDelayKey = "dooberometer_active_delay";
    public const string DooberometerButtonActiveDelayKey = "dooberometer_button_active_delay";
    public const string LevelFailTryAgainButtonDelayKey = "level_fail_tryagain_button_delay";
    public const string VacuumSuckPowerKey = "vacuum_suck_power";
    public const string AdPlacementsDuringLevelKey = "adPlacementsDuringLevel";

    /// <summary>The remote keys and their registered defaults, in the order they are copied.</summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        [IntAdDelayKey] = 25,
        [IntAdDelayAndroidKey] = 25,
        [VacuumActiveDelayKey] = 10,
        [DooberometerActiveDelayKey] = 1.5f,
        [DooberometerButtonActiveDelayKey] = 1.5f,
        [LevelFailTryAgainButtonDelayKey] = 3.0f,
        [VacuumSuckPowerKey] = 100,
        [AdPlacementsDuringLevelKey] = "false",
    };

    private static readonly EngineLocal<RemoteConfigController?> instance = new(EngineLifetime.Run);

    public static RemoteConfigController? Instance { get => instance.Value; private set => instance.Value = value; }

        /// <summary>The service's readiness result: 7 unavailable for another reason, 0 available.</summary>
    public int dependencyStatus = 7;
    /// <summary>The service has been started; gates every event sent from here.</summary>
    public bool isServiceInitialized;

    /// <summary>
    /// Records whether the consent handler is attached, so enabling and disabling repeatedly keeps
    /// at most one subscription.
    /// </summary>
    private bool subscribed;
    /// <summary>
    /// Non-null once the token handler is attached. The reference is kept so that OnDestroy
    /// detaches from the same object it was attached to.
    /// </summary>
    private IPushMessaging? messaging;

    /// <summary>A controller lives and its service is started.</summary>
    public static bool IsServiceStarted => Instance.IsAlive() && Instance!.isServiceInitialized;

    /// <summary>
    /// Looked up through OutsideServices.Current on each use, so a replaced set of services is
    /// picked up without resetting anything here.
    /// </summary>
    private static IRemoteAnalytics RemoteAnalytics => OutsideServices.Current.RemoteAnalytics;
    private static IRemoteConfig RemoteConfig => OutsideServices.Current.RemoteConfig;

    protected override void OnCreate()
    {
        // The setter passed to Claim is how this controller becomes Instance; the other lifecycle
        // methods compare against Instance to tell whether this one is in charge.
        if (!Hoistcraft.RunLongService.Claim(Instance, this, self => Instance = self)) return;
        isServiceInitialized = false;
    }

    protected override void OnEnable()
    {
        // A controller that is not the current Instance neither listens for consent nor starts the
        // service, which prevents a second fetch and duplicate token handlers.
        if (!ReferenceEquals(Instance, this)) return;
        if (!subscribed) GdprConsentManager.OnGdprConsentVerified += OnGDPRVerifiedEvent;
        subscribed = true;
        // No decision stored yet counts as consent here.
        if (StoredSettings.GetInt(GdprConsentManager.AnalyticsConsentKey, 1) == 1) InitService();
    }

    protected override void OnDisable()
    {
        if (subscribed) GdprConsentManager.OnGdprConsentVerified -= OnGDPRVerifiedEvent;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        // The token handler stays attached while the controller is merely disabled and is removed
        // only here.
        if (messaging != null) messaging.TokenReceived -= OnTokenReceived;
        messaging = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnGDPRVerifiedEvent(ConsentInfo consentInfo)
    {
        // Only a granted consent acts. A refusal does not stop a service that has already started.
        if (consentInfo.AnalyticsConsentGiven) InitService();
    }

    /// <summary>Starts the service once; the started flag is set at once, not when the dependency check answers.</summary>
    public void InitService()
    {
        if (isServiceInitialized) return;
        RemoteAnalytics.SetAnalyticsCollectionEnabled(true);
        // If the check itself faults, Then logs the exception and skips this callback, so
        // dependencyStatus stays at 7 and neither the fetch nor messaging starts.
        RemoteConfig.CheckAndFixDependenciesAsync().Then(status =>
        {
            if (!this.IsAlive()) return;
            dependencyStatus = status;
            if (status == 0)
            {
                InitializeRemoteConfig();
                InitializeMessaging();
            }
            else Log.Warning($"Remote configuration: the service's dependencies are unavailable (status {status}); remote values are not fetched this run.");
        });
        // Set whatever the check later answers, so level events are sent even in a run whose
        // remote values are never fetched.
        isServiceInitialized = true;
    }

    private void InitializeRemoteConfig()
    {
        RemoteConfig.SetDefaultsAsync(Defaults).Then(_ =>
        {
            if (!this.IsAlive()) return;
            isServiceInitialized = true;
            FetchDataAsync();
        });
    }

    private void InitializeMessaging()
    {
        // Keeps the token handler from being attached twice, which would pass each token to
        // attribution twice.
        if (messaging != null) return;
        messaging = OutsideServices.Current.Messaging;
        messaging.TokenReceived += OnTokenReceived;
    }

    private static void OnTokenReceived(string token) => AttributionController.SetMessagingToken(token);

    /// <summary>Fetches with no cache and, on success, activates and copies the values. The task ends when that is done.</summary>
    public Task FetchDataAsync() => RemoteConfig.FetchAsync(TimeSpan.Zero).Then(FetchComplete);

    /// <summary>
    /// Receives the task itself, faulted or not, because the non-generic Then does not filter
    /// failures. That is why the fault test must come before the status is read.
    /// </summary>
    private void FetchComplete(Task fetch)
    {
        if (fetch.IsFaulted) { Log.Warning($"Remote configuration: the fetch failed ({fetch.Exception!.GetBaseException().Message})."); return; }
        // A task that ended without an exception does not prove that new values arrived; the
        // service's own status decides whether anything is activated.
        switch (RemoteConfig.LastFetchStatus)
        {
            case RemoteFetchStatus.Failure:
                // The service has said why; the next attempt is the next run.
                Log.Debug($"Remote configuration: fetch failed ({RemoteConfig.LastFetchFailureReason}); stored values are kept.");
                return;
            case RemoteFetchStatus.Success:
                // Copying waits for activation, since LoadRemoteConfigData reads the values
                // through GetValue, and is skipped if the controller was destroyed meanwhile.
                RemoteConfig.ActivateAsync().Then(_ => { if (this.IsAlive()) LoadRemoteConfigData(); });
                return;
            default:
                Log.Info($"Remote configuration: fetch {RemoteConfig.LastFetchStatus.ToString().ToLowerInvariant()}; nothing is applied.");
                return;
        }
    }

    /// <summary>Copies every remote value, in table order, where it belongs; then the suction distances follow.</summary>
    public void LoadRemoteConfigData()
    {
        // One read feeds both the running ad manager and the stored setting, so they agree: a
        // remote 25 sets InterstitialDelay to 25 and stores 25 under "int_ad_delay".
        int adDelay = ReadInt(IntAdDelayAndroidKey);
        ADManager.InterstitialDelay = adDelay;
        StoredSettings.SetInt(IntAdDelayKey, adDelay);
        StoredSettings.SetInt(VacuumActiveDelayKey, ReadInt(VacuumActiveDelayKey));
        StoredSettings.SetFloat(DooberometerActiveDelayKey, ReadFloat(DooberometerActiveDelayKey));
        StoredSettings.SetFloat(DooberometerButtonActiveDelayKey, ReadFloat(DooberometerButtonActiveDelayKey));
        StoredSettings.SetFloat(LevelFailTryAgainButtonDelayKey, ReadFloat(LevelFailTryAgainButtonDelayKey));
        StoredSettings.SetInt(VacuumSuckPowerKey, ReadInt(VacuumSuckPowerKey));
        bool placements = ReadBool(AdPlacementsDuringLevelKey);
        ADManager.adPlacementsDuringLevel = placements;
        // Stored as normalised text rather than the remote spelling, so a remote "false" is
        // written as "False".
        StoredSettings.SetString(AdPlacementsDuringLevelKey, placements ? "True" : "False");

        // Runs after the settings are written, so a piece that reads them sees the new values.
        // Each piece has its own try block, so one failure does not leave the remaining pieces
        // with old distances.
        foreach (var piece in SceneObject.FindAll<ISuckDistance>())
        {
            try { piece.RecalculateSuckDistance(); }
            catch (Exception e)
            {
                if (Application.IsDevelopmentBuild) Log.Error("Remote configuration: recalculating a suction distance failed: " + e);
                else Log.Error("Remote configuration: recalculating a suction distance failed: " + e.Message);
            }
        }

        var keys = RemoteConfig.Keys;
        Log.Debug($"Remote configuration keys: {keys.Count}");
        foreach (var key in keys) Log.Debug($"Remote configuration {key} = {RemoteConfig.GetValue(key).StringValue}");
    }

    // Unparsable text is stored as 0 or false, with a line saying so.

    private static int ReadInt(string key)
    {
        // Accepts surrounding spaces and a leading sign, but no decimals or separators: " 25 "
        // gives 25, while "2.5", empty text or a number beyond the int range gives 0 and a
        // warning.
        string text = RemoteConfig.GetValue(key).StringValue;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Unparsable(key, text, "a whole number", "0");
        return 0;
    }

    private static float ReadFloat(string key)
    {
        string text = RemoteConfig.GetValue(key).StringValue;
        // The invariant culture makes the point the decimal mark on every device: "1.5" gives 1.5
        // and "1,5" gives 0. The finite test also turns "NaN" and infinities into 0, so they
        // cannot reach stored settings.
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        Unparsable(key, text, "a number", "0");
        return 0f;
    }

    private static bool ReadBool(string key)
    {
        string text = RemoteConfig.GetValue(key).StringValue;
        // A false result from ParseBool covers both a real "false" and unreadable text. The next
        // test separates them only for the warning: " FALSE " passes quietly, "maybe" is logged,
        // and both return false.
        if (ADManager.ParseBool(text)) return true;
        if (!string.Equals(text.Trim(), "false", StringComparison.OrdinalIgnoreCase)) Unparsable(key, text, "true or false", "false");
        return false;
    }

    /// <summary>
    /// Only writes the log line. The fallback named in it is passed as text, so it must match what
    /// the calling reader returns.
    /// </summary>
    private static void Unparsable(string key, string text, string expected, string stored) =>
        Log.Warning($"Remote configuration: '{key}' = '{text}' is not {expected}; storing {stored}.");

    // ---- Progression events ----

    public void OnLevelStartedEvent(int levelIndex)
    {
        // An event that arrives before the service has started is dropped, not queued; waiting for
        // the service is left to the caller.
        if (!isServiceInitialized) return;
        string level = AnalyticsNames.Level(levelIndex);
        // Each start goes out twice, as the service's level-start event and as a
        // "ProgressionEvent" whose parameter name tells the step. Level 7 is sent as "Level-0007"
        // in both.
        RemoteAnalytics.LogEvent(RemoteAnalyticsNames.LevelStart, (RemoteAnalyticsNames.LevelName, level));
        RemoteAnalytics.LogEvent("ProgressionEvent", ("Level_Start", level));
    }

    public void OnLevelCompletedEvent(int levelIndex)
    {
        if (!isServiceInitialized) return;
        string level = AnalyticsNames.Level(levelIndex);
        // Completion and failure share the level-end event and differ only in the success
        // parameter, sent as the text "true" or "false".
        RemoteAnalytics.LogEvent(RemoteAnalyticsNames.LevelEnd, (RemoteAnalyticsNames.LevelName, level), (RemoteAnalyticsNames.Success, "true"));
        RemoteAnalytics.LogEvent("ProgressionEvent", ("Level_Complete", level));
    }

    /// <summary>
    /// Mirrors OnLevelCompletedEvent; the two must keep the same event names and level format for
    /// wins and losses to be comparable.
    /// </summary>
    public void OnLevelFailEvent(int levelIndex)
    {
        if (!isServiceInitialized) return;
        string level = AnalyticsNames.Level(levelIndex);
        RemoteAnalytics.LogEvent(RemoteAnalyticsNames.LevelEnd, (RemoteAnalyticsNames.LevelName, level), (RemoteAnalyticsNames.Success, "false"));
        RemoteAnalytics.LogEvent("ProgressionEvent", ("Level_Fail", level));
    }
}

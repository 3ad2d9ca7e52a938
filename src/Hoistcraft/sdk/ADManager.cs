/*
 * Drives the ad network through its events and decides when an interstitial may be offered. The
 * component that holds Instance subscribes in OnEnable and starts the network in OnStart;
 * OnSdkInitialized then creates the banner and requests the first interstitial and rewarded ad.
 * From there each format keeps itself going: a failed load schedules a retry, and a closed or
 * failed show requests the next ad. Game code brackets play with BeginGamePlayTimer and
 * PauseGamePlayTimer, whose total IsInterstitialAvailable compares with its limits.
 */
using Hoistcraft;
using Hoistcraft.Engine;
using System.Globalization;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Services;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;

namespace Quillmoth;

/// <summary>
/// The game's one front to the ad network: keeps an interstitial and a rewarded ad loaded (failed loads
/// retry after 2^min(6, n) s), shows the bottom banner, paces interstitials by accumulated play time, and
/// hands each show result to the callback the caller set right after its show call.
/// </summary>
public class ADManager : Component, IAdPlacements
{
    /// <summary>
    /// Label sent with the analytics ad events.
    /// </summary>
    public const string NetworkName = "Applovin";
    public const string InterstitialDelayKey = "int_ad_delay";
    public const string AdPlacementsDuringLevelKey = "adPlacementsDuringLevel";
    /// <summary>
    /// Only the key's presence counts: it is stored with the value 0 and tested with HasKey.
    /// </summary>
    public const string PlayedFirstTimeKey = "isPlayedFirstTime";
    public const string SdkKeySetting = "ads.sdkKey";

    /// <summary>Seconds of play the first-ad rule waits for when fewer than two levels have ended.</summary>
    public const float FirstAdPlaySeconds = 10f;

    // Configuration values, set on the component in the boot scene.
    public string sdkKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";

    private static readonly EngineLocal<ADManager?> instance = new(EngineLifetime.Run);
    /// <summary>
    /// Starts at 25, the same fallback OnCreate uses when no delay is stored.
    /// </summary>
    private static readonly EngineLocal<int> interstitialDelay = new(EngineLifetime.Run, () => 25);
    private static readonly EngineLocal<bool> placementsDuringLevel = new();
    private static readonly EngineLocal<Action?> sdkInitialized = new();

    /// <summary>
    /// Set through the setter handed to Claim in OnCreate, cleared in OnDestroy. OnEnable and
    /// OnStart compare against it, so a component that does not hold it neither subscribes nor
    /// starts the network.
    /// </summary>
    public static ADManager? Instance { get => instance.Value; private set => instance.Value = value; }

    /// <summary>A banner has loaded at least once.</summary>
    public bool loadBannerAD;
    /// <summary>Seconds of accumulated play required between interstitials once an ad has been shown.</summary>
    public static int InterstitialDelay { get => interstitialDelay.Value; set => interstitialDelay.Value = value; }
    /// <summary>Interstitials may also be offered in the middle of a level.</summary>
    public static bool adPlacementsDuringLevel { get => placementsDuringLevel.Value; set => placementsDuringLevel.Value = value; }
    /// <summary>An ad has been shown in this run: pacing follows the delay rule instead of the first-ad rule.</summary>
    public bool DifferentRuleApplied;

    /// <summary>Raised once the ad layer is considered ready.</summary>
    public static event Action? AdSdkInitialized
    {
        // A handler added after the event was raised is not called for it; subscribe before
        // OnStart has run its course.
        add => sdkInitialized.Value += value;
        remove => sdkInitialized.Value -= value;
    }

    /// <summary>
    /// One slot per result: setting a callback replaces the previous one. A callback is not cleared
    /// after it runs, so it also answers later shows until another is set.
    /// </summary>
    public Action<string, int>? OnInterstitialFailedToDisplayDelegate;
    public Action<string>? OnInterstitialDismissedDelegate;
    public Action<string, int>? OnRewardedFailedToDisplayDelegate;
    public Action<string>? OnRewardedDismissedDelegate;
    public Action<string, AdReward>? OnRewardedAdReceivedRewardDelegate;
    public Action? OnRewardedAdNotAvailableDelegate;

    /// <summary>
    /// Failed loads in a row, which set the retry delay; a successful load puts the count back to
    /// 0.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    /// <summary>Seconds of play accumulated since the last interstitial closed or reward was granted.</summary>
    private float _gameplayDuration;
    /// <summary>Seconds of the current stretch of play (last begin to last pause).</summary>
    private float _timeSpentInGameplay;
    /// <summary>Game-clock seconds at which the current stretch began.</summary>
    private float _startTime;

    private IAdNetwork? network;
    /// <summary>
    /// Pairs OnEnable with OnDisable, so handlers are neither added twice nor removed without
    /// having been added.
    /// </summary>
    private bool subscribed;

    public float GameplayDuration => _gameplayDuration;

    /// <summary>
    /// Fetched on first use and then kept, so OnDisable removes its handlers from the same network
    /// object that OnEnable added them to.
    /// </summary>
    private IAdNetwork Network => network ??= OutsideServices.Current.Ads;
    private static IProductAnalytics Analytics => OutsideServices.Current.ProductAnalytics;

    protected override void OnCreate()
    {
        // Passes the current holder and a setter for Instance; the rest of the class learns the
        // outcome by comparing Instance with itself.
        Hoistcraft.RunLongService.Claim(Instance, this, self => Instance = self);
        InterstitialDelay = StoredSettings.GetInt(InterstitialDelayKey, 25);
        adPlacementsDuringLevel = ParseBool(StoredSettings.GetString(AdPlacementsDuringLevelKey, "false"));
        // Impression revenue is forwarded from the first moment an ad could be paid.
        AdRevenueTracker.Initialize();
    }

    protected override void OnEnable()
    {
        // A second subscriber would handle each ad event twice, doubling retries, loads and
        // reports.
        if (!ReferenceEquals(Instance, this) || subscribed) return;
        subscribed = true;
        var banner = Network.Events(AdFormat.Banner);
        banner.Loaded += OnBannerLoaded;
        banner.LoadFailed += OnBannerLoadFailed;
        banner.Clicked += OnBannerClicked;
        var inter = Network.Events(AdFormat.Interstitial);
        inter.Loaded += OnInterstitialLoaded;
        inter.LoadFailed += OnInterstitialLoadFailed;
        inter.Displayed += OnInterstitialDisplayed;
        inter.DisplayFailed += OnInterstitialDisplayFailed;
        inter.Clicked += OnInterstitialClicked;
        inter.Hidden += OnInterstitialHidden;
        var rewarded = Network.Events(AdFormat.Rewarded);
        rewarded.Loaded += OnRewardedLoaded;
        rewarded.LoadFailed += OnRewardedLoadFailed;
        rewarded.Displayed += OnRewardedDisplayed;
        rewarded.DisplayFailed += OnRewardedDisplayFailed;
        rewarded.Clicked += OnRewardedClicked;
        rewarded.Hidden += OnRewardedHidden;
        rewarded.RewardReceived += OnRewardedReceivedReward;
        // This event is static and can outlive the component, so OnDisable has to remove the
        // handler again. A handler added above needs its counterpart there too.
        GdprConsentManager.OnGdprConsentVerified += OnConsentVerified;
    }

    protected override void OnDisable()
    {
        // Tests the flag and not Instance, so whatever was subscribed is removed even if Instance
        // has changed since.
        if (!subscribed) return;
        subscribed = false;
        var banner = Network.Events(AdFormat.Banner);
        banner.Loaded -= OnBannerLoaded;
        banner.LoadFailed -= OnBannerLoadFailed;
        banner.Clicked -= OnBannerClicked;
        var inter = Network.Events(AdFormat.Interstitial);
        inter.Loaded -= OnInterstitialLoaded;
        inter.LoadFailed -= OnInterstitialLoadFailed;
        inter.Displayed -= OnInterstitialDisplayed;
        inter.DisplayFailed -= OnInterstitialDisplayFailed;
        inter.Clicked -= OnInterstitialClicked;
        inter.Hidden -= OnInterstitialHidden;
        var rewarded = Network.Events(AdFormat.Rewarded);
        rewarded.Loaded -= OnRewardedLoaded;
        rewarded.LoadFailed -= OnRewardedLoadFailed;
        rewarded.Displayed -= OnRewardedDisplayed;
        rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        rewarded.Clicked -= OnRewardedClicked;
        rewarded.Hidden -= OnRewardedHidden;
        rewarded.RewardReceived -= OnRewardedReceivedReward;
        GdprConsentManager.OnGdprConsentVerified -= OnConsentVerified;
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(Instance, this)) return;
        InitializeAdSdk();
        _gameplayDuration = 0f;
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the reference, so destroying a duplicate leaves the working
        // manager in place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- Start-up ----

    public void InitializeAdSdk()
    {
        // The key is configuration: "ads.sdkKey" in services.json or --set overrides the scene's value.
        var configured = OutsideServices.Current.Settings.GetString(SdkKeySetting);
        // A missing or blank setting falls back to sdkKey. A configured key is trimmed, while the
        // scene's value is passed as it stands. The key is handed over before Initialize.
        Network.SetSdkKey(string.IsNullOrWhiteSpace(configured) ? sdkKey : configured.Trim());
        Network.Initialize();
        // On a first run the key is missing and OnSdkInitialized raises the event once the network
        // answers. On later runs it is raised here after 0.3 to 0.5 s, without waiting for the
        // network, and OnSdkInitialized does not raise it again.
        if (StoredSettings.HasKey(PlayedFirstTimeKey))
            ScheduleCall(RaiseAdSdkInitialized, 0.3f + (float)Random.Shared.NextDouble() * 0.2f);
        // Removing first keeps a repeated call from subscribing twice; removing a handler that is
        // not there does nothing.
        Network.Initialized -= OnSdkInitialized;
        Network.Initialized += OnSdkInitialized;
    }

    private void RaiseAdSdkInitialized() => sdkInitialized.Value?.Invoke();

    private void OnSdkInitialized(AdNetworkConfiguration configuration)
    {
        // Consent is passed on before the ad requests below. Without it no call is made, and the
        // network keeps its own setting.
        if (GdprConsentManager.HasAdvertisementConsent()) Network.SetHasUserConsent(true);
        if (!StoredSettings.HasKey(PlayedFirstTimeKey))
        {
            // Stored before the event is raised, so the next run takes the timed path in
            // InitializeAdSdk.
            StoredSettings.SetInt(PlayedFirstTimeKey, 0);
            RaiseAdSdkInitialized();
        }
        InitializeBannerAds();
        LoadInterstitial();
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        // Only creates the banner; showing it waits for OnBannerLoaded or OnConsentVerified.
        Network.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        Network.SetBannerExtraParameter(bannerAdUnitId, "adaptive_banner", "true");
        Network.SetBannerBackgroundColor(bannerAdUnitId, Color.White);
        ReportAdEvent(AdAction.Request, AdType.Banner, bannerAdUnitId);
    }

    private void OnConsentVerified(ConsentInfo info)
    {
        if (!info.AdvertiseConsentGiven) return;
        Network.SetHasUserConsent(true);
        // A banner that loaded before the player answered is shown now. One that loads later is
        // handled by OnBannerLoaded.
        if (loadBannerAD) ShowBanner();
    }

    // ---- Banner ----

    public void ShowBanner()
    {
        Network.ShowBanner(bannerAdUnitId);
        ReportAdEvent(AdAction.Show, AdType.Banner, bannerAdUnitId);
    }

    public void HideBanner() => Network.HideBanner(bannerAdUnitId);

    private void OnBannerLoaded(string adUnitId, AdInfo info)
    {
        // Shown at once if the consent question is settled or switched off. Otherwise loadBannerAD
        // records the load, and OnConsentVerified shows the banner when consent is given.
        if (GdprConsentManager.IsConsentVerifiedStored || !GdprConsentManager.enableGDPRConsent) ShowBanner();
        loadBannerAD = true;
        ReportAdEvent(AdAction.Loaded, AdType.Banner, adUnitId);
    }

    private void OnBannerClicked(string adUnitId, AdInfo info) => ReportAdEvent(AdAction.Clicked, AdType.Banner, adUnitId);

    /// <summary>
    /// Logged and reported only; unlike the other two formats, no retry is scheduled here.
    /// </summary>
    private void OnBannerLoadFailed(string adUnitId, AdError error)
    {
        Log.Info("Banner Ad Load Failed : " + error.CodeName + " :: " + error.Message);
        ReportAdFailure(AdType.Banner, adUnitId, error.Code);
    }

    // ---- Interstitial ----

    public void LoadInterstitial()
    {
        // IsInterstitialAvailable looks for a pending retry by this method's name, so retries have
        // to schedule this method itself and not a lambda around it.
        Network.LoadInterstitial(interstitialAdUnitId);
        ReportAdEvent(AdAction.Request, AdType.Interstitial, interstitialAdUnitId);
    }

    /// <summary>Whether an interstitial may be shown now.</summary>
    public bool IsInterstitialAvailable()
    {
        Log.Debug("IsInterstitialAvailable :: " + (DifferentRuleApplied ? "True" : "False") + " :: "
            + _gameplayDuration.ToString(CultureInfo.InvariantCulture) + " :: " + InterstitialDelay.ToString(CultureInfo.InvariantCulture));
        bool ready = Network.IsInterstitialReady(interstitialAdUnitId);
        // After the first ad, play time alone decides. With a delay of 25, 18 s of play gives
        // false, and 25 s or more gives true if an ad is ready.
        if (DifferentRuleApplied)
        {
            if (_gameplayDuration < InterstitialDelay) return false;
            if (ready) return true;
            // Enough play but no ad: ask for one, unless a failed load already has its retry
            // waiting; a request here would cut that delay short.
            if (!IsCallScheduled(nameof(LoadInterstitial))) LoadInterstitial();
            return false;
        }
        // Before the first ad either condition is enough: 6 s of play with two games played
        // passes, 6 s with one does not. The ad must still be ready, and no load is requested
        // here.
        if (_gameplayDuration >= FirstAdPlaySeconds || SDKManager.GamesPlayedSoFar >= 2) return ready;
        return false;
    }

    /// <summary>
    /// Checks only that an ad is loaded, not the pacing, so callers ask IsInterstitialAvailable
    /// first. With no ad ready nothing is shown, and no callback runs; the manager is returned
    /// either way so that callbacks can be chained.
    /// </summary>
    public ADManager ShowInterstitial()
    {
        if (Network.IsInterstitialReady(interstitialAdUnitId))
        {
            DifferentRuleApplied = true;
            Network.ShowInterstitial(interstitialAdUnitId);
        }
        return this;
    }

    public ADManager OnInterstitialDismissed(Action<string> callback) { OnInterstitialDismissedDelegate = callback; return this; }

    public ADManager OnInterstitialFailedToDisplay(Action<string, int> callback) { OnInterstitialFailedToDisplayDelegate = callback; return this; }

    private void OnInterstitialLoaded(string adUnitId, AdInfo info)
    {
        interstitialRetryAttempt = 0;
        ReportAdEvent(AdAction.Loaded, AdType.Interstitial, adUnitId);
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        // Counted before the delay is worked out, so the first failure waits 2^1 = 2 s and not 1
        // s.
        interstitialRetryAttempt++;
        ScheduleCall(LoadInterstitial, RetryDelay(interstitialRetryAttempt));
        ReportAdFailure(AdType.Interstitial, adUnitId, error.Code);
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info) => ReportAdEvent(AdAction.Show, AdType.Interstitial, adUnitId);

    private void OnInterstitialClicked(string adUnitId, AdInfo info) => ReportAdEvent(AdAction.Clicked, AdType.Interstitial, adUnitId);

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        // The callback runs before the total is cleared, so it still sees the old
        // GameplayDuration, and play time it adds is wiped with the rest.
        OnInterstitialDismissedDelegate?.Invoke(adUnitId);
        LoadInterstitial();
        _gameplayDuration = 0f;
    }

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        // The play total is kept, since no ad was seen: the next check can pass as soon as another
        // ad is loaded.
        OnInterstitialFailedToDisplayDelegate?.Invoke(adUnitId, error.Code);
        LoadInterstitial();
        ReportAdFailure(AdType.Interstitial, adUnitId, error.Code);
    }

    // ---- Rewarded ----

    public void LoadRewardedAd()
    {
        Network.LoadRewarded(rewardedAdUnitId);
        ReportAdEvent(AdAction.Request, AdType.RewardedVideo, rewardedAdUnitId);
    }

    /// <summary>True if a rewarded ad is ready; otherwise asks for one (unless a retry is already scheduled).</summary>
    public bool IsRewardedAvailable()
    {
        if (Network.IsRewardedReady(rewardedAdUnitId)) return true;
        if (!IsCallScheduled(nameof(LoadRewardedAd))) LoadRewardedAd();
        return false;
    }

    public ADManager ShowRewarded()
    {
        if (Network.IsRewardedReady(rewardedAdUnitId))
        {
            // Adds the stretch played so far to the total before the ad covers the game. If the
            // player earns the reward, OnRewardedReceivedReward clears that total; if not, it
            // keeps counting towards the next interstitial.
            PauseGamePlayTimer();
            DifferentRuleApplied = true;
            Network.ShowRewarded(rewardedAdUnitId);
        }
        else
        {
            OnRewardedAdNotAvailableDelegate?.Invoke();
        }
        return this;
    }

    public ADManager OnRewardedAdReceivedReward(Action<string, AdReward> callback) { OnRewardedAdReceivedRewardDelegate = callback; return this; }

    public ADManager OnRewardedAdDismissed(Action<string> callback) { OnRewardedDismissedDelegate = callback; return this; }

    public ADManager OnRewardedAdFailedToDisplay(Action<string, int> callback) { OnRewardedFailedToDisplayDelegate = callback; return this; }

    public ADManager OnRewardedNotAvailable(Action callback) { OnRewardedAdNotAvailableDelegate = callback; return this; }

    private void OnRewardedLoaded(string adUnitId, AdInfo info)
    {
        // Ends the run of failures, so the next failed load starts again at 2 s.
        rewardedRetryAttempt = 0;
        ReportAdEvent(AdAction.Loaded, AdType.RewardedVideo, adUnitId);
    }

    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        ScheduleCall(LoadRewardedAd, RetryDelay(rewardedRetryAttempt));
        ReportAdFailure(AdType.RewardedVideo, adUnitId, error.Code);
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo info) => ReportAdEvent(AdAction.Show, AdType.RewardedVideo, adUnitId);

    private void OnRewardedClicked(string adUnitId, AdInfo info) => ReportAdEvent(AdAction.Clicked, AdType.RewardedVideo, adUnitId);

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo info)
    {
        // A reward restarts the interstitial pacing from zero and begins a new stretch at the
        // present moment. This happens before the callback, which therefore sees a cleared clock.
        _gameplayDuration = 0f;
        _startTime = Time.GameTime;
        _timeSpentInGameplay = 0f;
        OnRewardedAdReceivedRewardDelegate?.Invoke(adUnitId, reward);
        ReportAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, adUnitId);
    }

    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        // Tells the caller the ad was closed, not that it was rewarded; the reward has its own
        // event. The play clock is left alone here, and the next ad is requested.
        OnRewardedDismissedDelegate?.Invoke(adUnitId);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        // No reward was granted, so the play total stays, and a replacement ad is requested at
        // once without the retry delay.
        OnRewardedFailedToDisplayDelegate?.Invoke(adUnitId, error.Code);
        LoadRewardedAd();
        ReportAdFailure(AdType.RewardedVideo, adUnitId, error.Code);
    }

    // ---- Play clock ----

    public void BeginGamePlayTimer()
    {
        // Starts a stretch without touching the total, so _gameplayDuration carries over from one
        // level to the next.
        _startTime = Time.GameTime;
        _timeSpentInGameplay = 0f;
    }

    public void PauseGamePlayTimer()
    {
        float now = Time.GameTime;
        // Begun at 100 s and paused at 112.5 s, a stretch adds 12.5 to the total. A second stretch
        // of 8 s makes the total 20.5 and the stretch 8. A pause does not move _startTime, so
        // BeginGamePlayTimer has to open the next stretch.
        _gameplayDuration += now - _startTime;
        _timeSpentInGameplay = now - _startTime;
    }

    /// <summary>
    /// Clears only the stretch; the total that paces interstitials is untouched.
    /// </summary>
    public void ResetTimeSpentInGamePlay() => _timeSpentInGameplay = 0f;

    /// <summary>
    /// Returns the last finished stretch, not the total, which is GameplayDuration. It changes at a
    /// pause, so it reads 0 while a stretch is running.
    /// </summary>
    public float GetGamePlayDuration() => _timeSpentInGameplay;

    // ---- Reporting ----

    /// <summary>Seconds before the n-th consecutive failed load is retried: 2, 4, 8, 16, 32, 64, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>
    /// Turns the network's numeric code into the kind analytics records; a code not listed here
    /// becomes Unknown.
    /// </summary>
    public static AdErrorKind ErrorKind(int errorCode) => errorCode switch
    {
        -5001 => AdErrorKind.UnableToPrecache,
        -1009 => AdErrorKind.Offline,
        -1 => AdErrorKind.Undefined,
        204 => AdErrorKind.NoFill,
        _ => AdErrorKind.Unknown,
    };

    private static void ReportAdEvent(AdAction action, AdType type, string adUnitId) =>
        Analytics.AdEvent(action, type, NetworkName, adUnitId);

    /// <summary>
    /// Failed loads and failed displays are both reported as FailedShow; the error kind is the only
    /// detail added.
    /// </summary>
    private static void ReportAdFailure(AdType type, string adUnitId, int errorCode) =>
        Analytics.AdEvent(AdAction.FailedShow, type, NetworkName, adUnitId, ErrorKind(errorCode));

    /// <summary>"true" or "false" in any case, surrounding spaces ignored; anything else is false.</summary>
    public static bool ParseBool(string? text) => string.Equals(text?.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    // ---- Seen from the core ----

    bool IAdPlacements.PlacementsDuringLevel => adPlacementsDuringLevel;
    /// <summary>
    /// The public methods return ADManager, and C# wants an interface member's exact return type,
    /// so these forward to them. A chain started through the interface therefore stays on the
    /// interface.
    /// </summary>
    IAdPlacements IAdPlacements.ShowInterstitial() => ShowInterstitial();
    IAdPlacements IAdPlacements.OnInterstitialDismissed(Action<string> callback) => OnInterstitialDismissed(callback);
    IAdPlacements IAdPlacements.OnInterstitialFailedToDisplay(Action<string, int> callback) => OnInterstitialFailedToDisplay(callback);
    IAdPlacements IAdPlacements.ShowRewarded() => ShowRewarded();
    IAdPlacements IAdPlacements.OnRewardedAdReceivedReward(Action<string, AdReward> callback) => OnRewardedAdReceivedReward(callback);
    IAdPlacements IAdPlacements.OnRewardedAdDismissed(Action<string> callback) => OnRewardedAdDismissed(callback);
    IAdPlacements IAdPlacements.OnRewardedAdFailedToDisplay(Action<string, int> callback) => OnRewardedAdFailedToDisplay(callback);
}

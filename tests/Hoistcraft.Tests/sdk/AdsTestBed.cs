using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Services;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.Attribution;
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

/// <summary>A headless run with the SDK layer on one object, over the local services with the given settings.</summary>
public sealed class AdsTestBed : IDisposable
{
    public const string SdkKey = "PtYgjmUhBel31iEl2hpChYgCfrL1spNxnyVmihA_2O76UMFxFkM_R5Kjp1vRt-1fjORS_6ilI8ihN5KXSc7Tvo";
    public const string BannerId = "f16947ccf25ec84d";
    public const string InterstitialId = "8dbc74254770f589";
    public const string RewardedId = "04dba41ecccc3fc1";
    public const string AttributionToken = "q7hz2kw9m4xc";

    /// <summary>
    /// <paramref name="consentSettled"/>: a returning player whose consent is stored (rules do not apply, both
    /// allowed), so nothing waits for the consent question; false starts as a fresh install.
    /// </summary>
    public AdsTestBed(bool developmentBuild = false, bool withSdkManager = true, Action? beforeLoad = null, bool consentSettled = true, params (string Key, string Value)[] settings)
    {
        Host = new HeadlessHost(developmentBuild: developmentBuild);
        Services = OutsideServices.Current;
        Services.Settings = new ServiceSettings(settings.Select(s => KeyValuePair.Create(s.Key, s.Value)));
        if (consentSettled) StoreConsent(ConsentState.DoesNotApply, analytics: true, advertising: true);
        beforeLoad?.Invoke();
        Host.Engine.RegisterScene("SdkTest", _ =>
        {
            var obj = new SceneObject("SDK");
            // First, as in the boot scene, with its windows: it hears the ad network's start before the ad manager does.
            // (A test over its own assets folder gets the manager alone.)
            var consent = Hoistcraft.Engine.Assets.Resources.LoadTemplate("Consent/ConsentUI");
            if (consent != null) EngineObject.Instantiate(consent).Name = "GdprConsentManager";
            else new SceneObject("GdprConsentManager").AddComponent<GdprConsentManager>();
            var ads = obj.AddComponent<ADManager>();
            ads.sdkKey = SdkKey;
            ads.bannerAdUnitId = BannerId;
            ads.interstitialAdUnitId = InterstitialId;
            ads.rewardedAdUnitId = RewardedId;
            if (withSdkManager) obj.AddComponent<SDKManager>();
            obj.AddComponent<RemoteConfigController>();
            obj.AddComponent<AttributionController>().appTokenAndroid = AttributionToken;
        });
        Host.Engine.LoadSceneNow("SdkTest");
        Host.Step(); // the components start
        Manager = ADManager.Instance!;
        Network = Services.LocalAds!;
    }

    public static void StoreConsent(ConsentState state, bool analytics, bool advertising)
    {
        Hoistcraft.Engine.Storage.StoredSettings.SetInt(GdprConsentManager.ConsentVerifiedKey, 1);
        Hoistcraft.Engine.Storage.StoredSettings.SetInt(GdprConsentManager.ConsentStateKey, (int)state);
        Hoistcraft.Engine.Storage.StoredSettings.SetInt(GdprConsentManager.AnalyticsConsentKey, analytics ? 1 : 0);
        Hoistcraft.Engine.Storage.StoredSettings.SetInt(GdprConsentManager.AdvertisementConsentKey, advertising ? 1 : 0);
    }

    /// <summary>A stored choice: the consent rules apply and analytics was refused (advertising allowed).</summary>
    public static void RefuseAnalytics() => StoreConsent(ConsentState.Applies, analytics: false, advertising: true);

    public HeadlessHost Host { get; }
    public OutsideServices Services { get; }
    public ADManager Manager { get; }
    public LocalAdNetwork Network { get; }
    public SDKManager Sdk => SDKManager.Instance;
    public GdprConsentManager Consent => GdprConsentManager.Instance!;

    /// <summary>Taps the middle of the object at <paramref name="path"/> (from the scene root) and lets the frame run.</summary>
    public void TapOn(string path)
    {
        var target = SceneObject.Find(path.Split('/')[0])!.Transform.Find(string.Join('/', path.Split('/').Skip(1)))!.SceneObject;
        Assert.True(target.ActiveInHierarchy, path + " is not shown");
        var center = Hoistcraft.Engine.UI.RectTransform.Of(target).ScreenRect.Center;
        Host.Tap(center.X, center.Y);
    }
    public float Now => Hoistcraft.Engine.Timing.Time.GameTime;

    public void Seconds(float s) => Host.StepSeconds(s);

    public bool Until(Func<bool> condition, float maxSeconds = 30f) => Host.StepUntil(condition, maxSeconds);

    /// <summary>Plays a level stretch: the clock runs for <paramref name="seconds"/> and is paused, as a popup does.</summary>
    public void Play(float seconds)
    {
        Manager.BeginGamePlayTimer();
        Seconds(seconds);
        Manager.PauseGamePlayTimer();
    }

    public IReadOnlyList<JsonElement> ProductEvents() => Parse(((LocalProductAnalytics)Services.ProductAnalytics).File.ReadLines());

    public IReadOnlyList<JsonElement> RemoteEvents() => Parse(((LocalRemoteAnalytics)Services.RemoteAnalytics).File.ReadLines());

    public IReadOnlyList<JsonElement> AttributionRecords() => Parse(((LocalAttribution)Services.Attribution).File.ReadLines());

    /// <summary>Ad events as "action adType[ error]".</summary>
    public IReadOnlyList<string> AdEvents() => ProductEvents()
        .Where(e => e.GetProperty("event").GetString() == "ad")
        .Select(e => e.GetProperty("action").GetString() + " " + e.GetProperty("adType").GetString()
            + (e.TryGetProperty("error", out var k) ? " " + k.GetString() : ""))
        .ToArray();

    private static JsonElement[] Parse(IReadOnlyList<string> lines) => lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    public void Dispose() => Host.Dispose();
}

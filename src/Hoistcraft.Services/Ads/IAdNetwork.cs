using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Services.Ads;

/// <summary>Placement formats of the ad network. The game serves banner, interstitial and rewarded.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, CrossPromo, MediumRectangle, RewardedInterstitial }

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>What the network knows about one ad (loaded, shown or paid).</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string CreativeIdentifier, double Revenue)
{
    /// <summary>The format's label as the network reports it ("BANNER", "INTER", "REWARDED", ...).</summary>
    public string FormatLabel => Format switch
    {
        AdFormat.Banner => "BANNER",
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.CrossPromo => "XPROMO",
        AdFormat.MediumRectangle => "MREC",
        _ => "REWARDED_INTER",
    };
}

/// <summary>A failed load or show: the network's numeric code, its name and a message.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int Unspecified = -1;
    public const int NoNetwork = -1009;
    public const int LoadFailed = -5001;
    public const int AlreadyShowing = -23;
    public const int NotReady = -24;
    public const int InvalidAdUnit = -5603;

    public string CodeName => Code switch
    {
        NoFill => "NoFill",
        Unspecified => "Unspecified",
        NoNetwork => "NoNetwork",
        LoadFailed => "AdLoadFailed",
        AlreadyShowing => "FullscreenAdAlreadyShowing",
        NotReady => "FullscreenAdNotReady",
        InvalidAdUnit => "InvalidAdUnit",
        _ => "Code" + Code,
    };
}

public sealed record AdReward(string Label, int Amount);

/// <summary>The network's start-up answer, including whether consent rules apply (0 unknown, 1 applies, 2 do not apply).</summary>
public sealed record AdNetworkConfiguration(int ConsentApplicability);

/// <summary>Notifications of one ad format. Delivered on the main thread, never inside the call that caused them.</summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdInfo>? Hidden;
    /// <summary>Rewarded formats only: the ad was watched to the end.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);
    public void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);
    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);
    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);
    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);
    public void RaiseRewardReceived(string adUnitId, AdReward reward, AdInfo info) => RewardReceived?.Invoke(adUnitId, reward, info);
}

/// <summary>
/// The ad-mediation service as the game sees it. Every result comes later as a notification of
/// <see cref="Events"/>, so a caller may set up its own callbacks right after a load or show call.
/// </summary>
public interface IAdNetwork
{
    void SetSdkKey(string sdkKey);
    /// <summary>Starts the network; <see cref="Initialized"/> follows once it is ready.</summary>
    void Initialize();
    bool IsInitialized { get; }
    event Action<AdNetworkConfiguration>? Initialized;

    void SetHasUserConsent(bool hasUserConsent);
    bool HasUserConsent { get; }

    AdFormatEvents Events(AdFormat format);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);
}

using Hoistcraft.Services.Ads;

namespace Hoistcraft.Services.Analytics;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Request, Loaded, Show, Clicked, RewardReceived, FailedShow }

public enum AdType { Banner, Interstitial, RewardedVideo }

public enum AdErrorKind { Unknown, UnableToPrecache, Offline, Undefined, NoFill }

/// <summary>The product-analytics service. Events sent before <see cref="Initialize"/> (or after <see cref="EndSession"/>) are dropped.</summary>
public interface IProductAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void EndSession();
    /// <summary>One to three progression strings, the first required; an optional score.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null, int? score = null);
    void DesignEvent(string eventId);
    void AdEvent(AdAction action, AdType adType, string networkName, string placement, AdErrorKind? errorKind = null);
    /// <summary>Records the revenue of every paid impression of <paramref name="network"/> by itself.</summary>
    void EnableAdImpressionRevenue(IAdNetwork network);
}

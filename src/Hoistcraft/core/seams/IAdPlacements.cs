using Hoistcraft.Services.Ads;

namespace Hoistcraft;

/// <summary>
/// The ads the game offers at its own moments (between levels, for power-ups, for coins), seen from the
/// layers above the core; the SDK layer's ad manager implements it with its pacing rules.
/// </summary>
public interface IAdPlacements
{
    /// <summary>Interstitials may also be offered in the middle of a level.</summary>
    bool PlacementsDuringLevel { get; }

    void BeginGamePlayTimer();
    void PauseGamePlayTimer();
    void ResetTimeSpentInGamePlay();

    bool IsInterstitialAvailable();
    IAdPlacements ShowInterstitial();
    IAdPlacements OnInterstitialDismissed(Action<string> callback);
    IAdPlacements OnInterstitialFailedToDisplay(Action<string, int> callback);

    bool IsRewardedAvailable();
    IAdPlacements ShowRewarded();
    IAdPlacements OnRewardedAdReceivedReward(Action<string, AdReward> callback);
    IAdPlacements OnRewardedAdDismissed(Action<string> callback);
    IAdPlacements OnRewardedAdFailedToDisplay(Action<string, int> callback);
}

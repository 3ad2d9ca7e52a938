using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// The popup of a lost level: an interstitial moment 0.4 s after opening, a retry button after the
/// stored delay, and a skip paid by a rewarded ad that advances the stored level before the reload.
/// </summary>
public sealed class LostPopup : IPopUp
{
    public const string RetryDelayKey = "level_fail_tryagain_button_delay";
    public const float InterstitialCheckSeconds = 0.4f;

    /// <summary>The retry button; hidden in the template until <see cref="EnableRetryButton"/>.</summary>
    public Button? Btn;
    /// <summary>The skip press already played the haptic cue, so closing does not play another.</summary>
    public bool isVibrationPlayed;

    [NonCloned] private bool closeStarted;
    [NonCloned] private bool skipAdRunning;

    public override void Open()
    {
        base.Open();
        Btn?.OnClick.AddListener(Close);
        var ads = OutsideSeams.Ads;
        ads?.PauseGamePlayTimer();
        ScheduleCall(CheckForInterstitialAds, InterstitialCheckSeconds);
        ScheduleCall(EnableRetryButton, StoredDelays.Seconds(RetryDelayKey, 3f));
        SoundManager.Play(SoundEffect.Lose);
    }

    /// <summary>Offers an interstitial; the popup does not wait for it.</summary>
    public void CheckForInterstitialAds()
    {
        var ads = OutsideSeams.Ads;
        if (ads == null || !ads.IsInterstitialAvailable()) return;
        ads.ShowInterstitial().OnInterstitialDismissed(_ => { }).OnInterstitialFailedToDisplay((_, _) => { });
    }

    public void EnableRetryButton()
    {
        // While the skip's ad runs the retry stays hidden; the ad's end brings it back if no reward came.
        if (skipAdRunning || closeStarted) return;
        Btn?.SceneObject.SetActive(true);
    }

    public void OnSkipLevelButtonPressed()
    {
        if (closeStarted) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        isVibrationPlayed = true;
        var ads = OutsideSeams.Ads;
        if (ads == null || !ads.IsRewardedAvailable()) return;
        Btn?.SceneObject.SetActive(false);
        skipAdRunning = true;
        ads.ShowRewarded()
            .OnRewardedAdReceivedReward((_, _) => OnSkipRewarded())
            .OnRewardedAdDismissed(_ => OnSkipAdEnded())
            .OnRewardedAdFailedToDisplay((_, _) => OnSkipAdEnded());
    }

    private void OnSkipRewarded()
    {
        if (!this.IsAlive() || closeStarted) return;
        skipAdRunning = false;
        var levels = LevelManager.Instance;
        levels.CurrentLevel = LevelManager.NextLevel(levels.CurrentLevel);
        Close();
    }

    private void OnSkipAdEnded()
    {
        // An ad closed without its reward must not leave the player with no way on but another ad.
        if (!this.IsAlive() || closeStarted || !skipAdRunning) return;
        skipAdRunning = false;
        Btn?.SceneObject.SetActive(true);
    }

    /// <summary>Restarts the current level (after a skip: the next one); ignored once closing.</summary>
    public override void Close()
    {
        if (closeStarted) return;
        closeStarted = true;
        if (!isVibrationPlayed) HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        if (Btn != null) Btn.Interactable = false;
        base.Close();
        if (LevelManager.HasInstance) LevelManager.Instance.RestartLevel();
        else Log.Warning("LostPopup closed without a level manager; no level to restart.");
    }

    public bool IsClosing => closeStarted;
}

using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// The popup of a won level. It gives the ad layer its interstitial moment 1.5 s after opening, then shows
/// the multiplier panel; its own button closes it (from the end of the interstitial check, or 5 s after
/// opening at the latest) and closing loads the current level, which the win has already advanced.
/// </summary>
public sealed partial class WinPopup : IPopUp
{
    public const string PanelDelayKey = "dooberometer_active_delay";
    public const float InterstitialCheckSeconds = 1.5f;
    public const float TouchFallbackSeconds = 5f;
    public const float PanelAfterAdSeconds = 0.5f;

    /// <summary>The continue button; pressing it calls <see cref="Close"/>.</summary>
    public Button? Btn;
    /// <summary><see cref="Close"/> does nothing until this is set.</summary>
    public bool isTouchEnabled;
    /// <summary>The multiplier claim panel; hidden when the popup opens.</summary>
    public SceneObject? Dooberometer;
    /// <summary>Seconds from the interstitial check to the panel when no interstitial is shown.</summary>
    public float dooberometer_active_delay = 1f;

    [NonCloned] private bool closeStarted;

    public override void Open()
    {
        base.Open();
        dooberometer_active_delay = StoredDelays.Seconds(PanelDelayKey, 1f);
        Dooberometer?.SetActive(false);
        Btn?.OnClick.AddListener(Close);
        // Locked until the interstitial moment has passed: the button looks it, rather than ignoring a tap.
        ShowButtonUsable(false);
        var ads = OutsideSeams.Ads;
        ads?.PauseGamePlayTimer();
        ScheduleCall(CheckForInterstitialAds, InterstitialCheckSeconds);
        ScheduleCall(EnableTouchForcefully, TouchFallbackSeconds);
        ShowWinParticles();
        SoundManager.Play(SoundEffect.Win);
    }

    public void CheckForInterstitialAds()
    {
        var ads = OutsideSeams.Ads;
        if (ads != null && ads.IsInterstitialAvailable())
        {
            ads.ShowInterstitial()
                .OnInterstitialDismissed(_ => AfterInterstitial())
                .OnInterstitialFailedToDisplay((_, _) => AfterInterstitial());
            return;
        }
        isTouchEnabled = true;
        ShowButtonUsable(true);
        ScheduleCall(CheckForDooberometer, dooberometer_active_delay);
    }

    private void AfterInterstitial()
    {
        // The ad layer keeps the callback after this popup may be gone.
        if (!this.IsAlive()) return;
        ScheduleCall(CheckForDooberometer, PanelAfterAdSeconds);
        isTouchEnabled = true;
        ShowButtonUsable(true);
    }

    public void CheckForDooberometer() => Dooberometer?.SetActive(true);

    /// <summary>Unlocks closing when no ad result has arrived 5 s after opening.</summary>
    public void EnableTouchForcefully()
    {
        if (!isTouchEnabled && this.IsAlive() && SceneObject.ActiveInHierarchy)
        {
            isTouchEnabled = true;
            ShowButtonUsable(true);
        }
    }

    private void ShowButtonUsable(bool usable)
    {
        if (Btn == null || closeStarted) return;
        Btn.Interactable = usable;
        Btn.ApplyTint();
    }

    /// <summary>Closes the popup and loads the next level; ignored while locked and once closing.</summary>
    public override void Close()
    {
        // The panel's reward and the button can both ask to close; the level must load only once.
        if (!isTouchEnabled || closeStarted) return;
        closeStarted = true;
        if (Btn != null) Btn.Interactable = false;
        // A popup on its way out takes no reward presses: declining and then tapping "Get" pays nothing.
        var panel = Dooberometer?.GetComponent<DooberometerHandler>();
        if (panel != null) panel.disableTouch = true;
        base.Close();
        CancelScheduledCall(nameof(EnableTouchForcefully));
        if (LevelManager.HasInstance) LevelManager.Instance.LoadLevel();
        else Log.Warning("WinPopup closed without a level manager; no level to load.");
    }

    /// <summary>True once closing has begun.</summary>
    public bool IsClosing => closeStarted;

    partial void ShowWinParticles();
}

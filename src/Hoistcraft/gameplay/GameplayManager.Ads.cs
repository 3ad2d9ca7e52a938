/*
 * Decides, after a delay, whether an interstitial may interrupt play, and shows it with the play
 * clock paused. The goal-surface check asks for this as a piece arrives; the routine then leaves
 * at the first condition that rules an ad out. The flag isCheckForInterstitialAds throttles
 * overlapping checks and is cleared by a scheduled call one second later.
 */
using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Gameplay;

// The interstitial offered right after a piece is placed, subject to the ad manager's pacing.
public partial class GameplayManager
{
    /// <summary>Starts a delayed interstitial check; the caller does not wait for it.</summary>
    public void CheckForInterstitialAds(int delay)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(InterstitialCheck(delay));
    }

    private IEnumerator InterstitialCheck(int delay)
    {
        Log.Debug("IsInterstitialAvailable adPlacementsDuringLevel :: " + ((OutsideSeams.Ads?.PlacementsDuringLevel ?? false) ? "True" : "False"));
        if (!(OutsideSeams.Ads?.PlacementsDuringLevel ?? false)) yield break;
        yield return Wait.UnscaledSeconds(delay / 1000f);
        Log.Debug("CheckForInterstitialAds called 1");
        // Another check got past this point within about the last second, so this one gives up:
        // pieces placed 0.3 s apart lead to one attempt.
        if (isCheckForInterstitialAds)
        {
            ScheduleCall(ResetInterstitialAds, 1f);
            yield break;
        }
        Log.Debug("CheckForInterstitialAds called 2");
        if (isWinCalled || isFailedCalled) yield break;
        Log.Debug("CheckForInterstitialAds called 3");
        if (Hud.IsVacuumActive) yield break;
        Log.Debug("CheckForInterstitialAds called 4");
        isCheckForInterstitialAds = true;
        ScheduleCall(ResetInterstitialAds, 1f);

        // Once every needed piece is placed the win is due, so no ad interrupts it; 3 of 4 placed
        // still allows one.
        int needed = shapesToMatch.Length == 0 ? pickables.Count : currentStagePickables.Count;
        if (pickablesInGoal.Count >= needed) yield break;
        Log.Debug("CheckForInterstitialAds called 5");
        var ads = OutsideSeams.Ads;
        // Dismissal, a failed display and no available ad each restart the clock, which would
        // otherwise stay paused.
        ads?.PauseGamePlayTimer();
        if (ads != null && ads.IsInterstitialAvailable())
            ads.ShowInterstitial()
                .OnInterstitialDismissed(_ => RestartPlayClock())
                .OnInterstitialFailedToDisplay((_, _) => RestartPlayClock());
        else RestartPlayClock();
    }

    private static void RestartPlayClock() => OutsideSeams.Ads?.BeginGamePlayTimer();

    private void ResetInterstitialAds() => isCheckForInterstitialAds = false;
}

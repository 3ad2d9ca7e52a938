/*
 * Checks ADManager against a simulated ad network: start-up, loading with retries, the rules for
 * when an interstitial may be shown, and the callbacks of shown ads. AdsTestBed loads the manager,
 * steps time and exposes the network and the reported ad events; its settings choose latency,
 * fill, failures and ad length. Tests usually wait until the ads are ready, add play time or
 * finished levels, show an ad and close its card. Availability checks can themselves request a
 * load, so the tests count requests around them.
 */
using System.Globalization;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Services.Ads;
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

public sealed class ADManagerTests
{
    /// <summary>
    /// One step at 60 frames per second, used as the tolerance for delays that can only end on a
    /// frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Waiting for both formats matters before testing the play rules: an ad that is not loaded is
    /// unavailable whatever the rules say.
    /// </summary>
    private static bool BothReady(AdsTestBed bed) =>
        bed.Network.IsInterstitialReady(AdsTestBed.InterstitialId) && bed.Network.IsRewardedReady(AdsTestBed.RewardedId);

    [Fact]
    public void FirstRunStartsTheNetworkLoadsEveryFormatAndShowsTheWhiteBanner()
    {
        int raised = 0;
        void OnReady() => raised++;
        // Subscribed before the scene loads, so an event raised early in start-up cannot be
        // missed.
        using var bed = new AdsTestBed(beforeLoad: () => ADManager.AdSdkInitialized += OnReady);
        Assert.True(bed.Until(() => BothReady(bed)));
        // Leaves a few more frames so that late events arrive and a second raise would be counted.
        bed.Seconds(0.1f);

        Assert.Equal(1, raised);
        // The fallback of -1 tells a stored 0 from a missing key: the first run must have written
        // 0.
        Assert.Equal(0, StoredSettings.GetInt(ADManager.PlayedFirstTimeKey, -1));
        Assert.True(bed.Network.HasUserConsent);
        var banner = bed.Network.Banner!;
        Assert.True(banner.IsVisible);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(Hoistcraft.Engine.Rendering.Color.White, banner.BackgroundColor);
        Assert.Equal("true", banner.ExtraParameters["adaptive_banner"]);
        Assert.True(bed.Manager.loadBannerAD);
        // The order is part of the check: all three requests go out before any load finishes, and
        // the banner is told to show before its own load has arrived.
        Assert.Equal(
            new[] { "request banner", "request interstitial", "request rewarded_video", "show banner", "loaded banner", "loaded interstitial", "loaded rewarded_video" },
            bed.AdEvents());
    }

    /// <summary>
    /// Null leaves the setting out, so the scene value is used and ads start. A malformed setting
    /// stops them although the scene value is usable, which shows that the setting takes
    /// precedence.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("not-a-key", false)]
    public void SdkKeyComesFromTheServiceSettingsBeforeTheSceneValue(string? configured, bool adsStart)
    {
        var settings = configured == null ? Array.Empty<(string, string)>() : new[] { (ADManager.SdkKeySetting, configured) };
        using var bed = new AdsTestBed(settings: settings);
        bed.Seconds(3f);
        Assert.Equal(!adsStart, bed.Host.LogContains("the SDK key is missing or malformed"));
        // Neither key may appear in the log, not even in the message that rejects it.
        Assert.DoesNotContain(bed.Host.LogLines, l => l.Contains(AdsTestBed.SdkKey) || l.Contains("not-a-key"));
    }

    [Fact]
    public void ReturningPlayerHearsTheAdLayerIsReadyAfterAShortRandomDelay()
    {
        float? raisedAt = null;
        // Keeps only the first time the event is raised.
        void OnReady() => raisedAt ??= Hoistcraft.Engine.Timing.Time.GameTime;
        using var bed = new AdsTestBed(beforeLoad: () =>
        {
            // A stored 0 marks a player who has started before. The network needs 3 s to
            // initialise here, so a time of 0.3 to 0.5 s shows that the event does not wait for
            // it.
            StoredSettings.SetInt(ADManager.PlayedFirstTimeKey, 0);
            ADManager.AdSdkInitialized += OnReady;
        }, settings: ("ads.initLatency", "3"));
        bed.Seconds(5f);
        Assert.NotNull(raisedAt);
        // Scheduled in the first frame's start hook, counted from the next frame, due on a frame boundary.
        Assert.InRange(raisedAt!.Value, 0.3f, 0.5f + 2 * Frame + 1e-4f);
    }

    /// <summary>
    /// The delay after failure n is 2 to the power of min(6, n) seconds: the first gives 2, the
    /// third 8, and the sixth and seventh both 64.
    /// </summary>
    [Fact]
    public void FailedLoadsBackOffTwoToTheMinOfSixAndNThenRecover()
    {
        // Seven failures, then a fill: reloads 2, 4, 8, 16, 32, 64, 64 s after each failure (each load takes 0.5 s).
        using var bed = new AdsTestBed(settings: new[] { ("ads.latency", "0.5"), ("ads.interstitial.failLoads", "7"), ("ads.interstitial.loadFailCode", "204") });
        var requestTimes = new List<float>();
        int seen = 0;
        Assert.True(bed.Until(() =>
        {
            int n = bed.Network.LoadRequests(AdFormat.Interstitial);
            // The condition is polled as time is stepped, so a request is noted when the count has
            // grown. In all about 194 s pass: 190 of waiting and eight loads of 0.5 s, within the
            // limit of 300.
            if (n > seen) { requestTimes.Add(bed.Now); seen = n; }
            return bed.Network.IsInterstitialReady(AdsTestBed.InterstitialId);
        }, 300f));

        Assert.Equal(8, requestTimes.Count);
        var expected = new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(requestTimes[i + 1] - requestTimes[i] - 0.5f, expected[i] - 2 * Frame, expected[i] + 2 * Frame);
        // The successful load resets the counter, so a later failure starts again at 2 s. The
        // rewarded format has its own counter, which these failures never touch.
        Assert.Equal(0, bed.Manager.interstitialRetryAttempt);
        Assert.Equal(0, bed.Manager.rewardedRetryAttempt);
        var events = bed.AdEvents();
        Assert.Equal(7, events.Count(e => e == "failed_show interstitial no_fill"));
        Assert.Equal(8, events.Count(e => e == "request interstitial"));
        Assert.Contains("loaded interstitial", events);
    }

    /// <summary>
    /// A single failed rewarded load carries the code, and the reported event must end in the
    /// matching kind. The code -1001 has no kind of its own here and is reported as unknown.
    /// </summary>
    [Theory]
    [InlineData(-5001, "unable_to_precache")]
    [InlineData(-1009, "offline")]
    [InlineData(-1, "undefined")]
    [InlineData(204, "no_fill")]
    [InlineData(-1001, "unknown")]
    public void LoadErrorCodesAreReportedAsTheirErrorKind(int code, string kind)
    {
        using var bed = new AdsTestBed(settings: new[] { ("ads.rewarded.loadFailCode", code.ToString(CultureInfo.InvariantCulture)), ("ads.rewarded.failLoads", "1") });
        Assert.True(bed.Until(() => bed.Manager.rewardedRetryAttempt == 1));
        bed.Seconds(0.1f);
        Assert.Equal(new[] { "failed_show rewarded_video " + kind }, bed.AdEvents().Where(e => e.StartsWith("failed_show", StringComparison.Ordinal)));
    }

    [Fact]
    public void BannerLoadFailureIsLoggedReportedAndNotShown()
    {
        using var bed = new AdsTestBed(settings: ("ads.banner.fill", "false"));
        // The other two formats still load, so a failed banner does not hold them up.
        Assert.True(bed.Until(() => BothReady(bed)));
        bed.Seconds(0.1f);
        Assert.True(bed.Host.LogContains("Banner Ad Load Failed : NoFill :: "));
        Assert.False(bed.Network.Banner!.IsVisible);
        Assert.False(bed.Manager.loadBannerAD);
        Assert.Contains("failed_show banner no_fill", bed.AdEvents());
    }

    /// <summary>
    /// Either condition is enough: 10.5 s with one level passes on time, and 3 s with two levels
    /// passes on levels. With 8 s and one level neither is met.
    /// </summary>
    [Theory]
    [InlineData(8f, 1, false)]   // first level won after 8 s: too early
    [InlineData(10.5f, 1, true)] // ten seconds of play are enough
    [InlineData(3f, 2, true)]    // so are two finished levels
    [InlineData(0f, 0, false)]
    public void FirstAdRuleNeedsTenSecondsOrTwoFinishedLevels(float playSeconds, int levelsEnded, bool expected)
    {
        using var bed = new AdsTestBed();
        Assert.True(bed.Until(() => BothReady(bed)));
        bed.Play(playSeconds);
        for (int i = 0; i < levelsEnded; i++) bed.Sdk.OnLevelCompletedEvent(i + 1);
        Assert.Equal(expected, bed.Manager.IsInterstitialAvailable());
    }

    [Fact]
    public void AfterAClosedInterstitialTheStoredDelayMustAccumulateAgain()
    {
        // The stored delay of 12 s is chosen to differ from the 10 s of the first-ad rule, so that
        // the two can be told apart.
        using var bed = new AdsTestBed(beforeLoad: () => StoredSettings.SetInt(ADManager.InterstitialDelayKey, 12), settings: ("ads.interstitial.length", "2"));
        Assert.Equal(12, ADManager.InterstitialDelay);
        Assert.True(bed.Until(() => BothReady(bed)));
        bed.Play(11f);
        // 11 s is below the stored delay, yet the ad is available: until one has been shown, the
        // first-ad rule decides.
        Assert.True(bed.Manager.IsInterstitialAvailable());

        int dismissed = 0;
        bed.Manager.ShowInterstitial().OnInterstitialDismissed(_ => dismissed++).OnInterstitialFailedToDisplay((_, _) => Assert.Fail("no display failure"));
        // Waits out the 2 s countdown, since the card refuses to close before that.
        bed.Seconds(2.1f);
        Assert.True(bed.Network.Card!.Close());
        bed.Seconds(0.1f);
        Assert.Equal(1, dismissed);
        // Closing the ad switches to the delay rule and sets the play time back to 0.
        Assert.True(bed.Manager.DifferentRuleApplied);
        Assert.Equal(0f, bed.Manager.GameplayDuration);

        // The next ad has to be loaded first, or the check below would be false for lack of an ad
        // instead of lack of play time.
        Assert.True(bed.Until(() => bed.Network.IsInterstitialReady(AdsTestBed.InterstitialId)));
        bed.Play(7f);
        Assert.False(bed.Manager.IsInterstitialAvailable());
        // Play time adds up over separate stretches: 7 + 5.5 = 12.5 s, which passes the 12.
        bed.Play(5.5f);
        Assert.True(bed.Manager.IsInterstitialAvailable());
    }

    [Fact]
    public void AGrantedRewardResetsPlayTimeSoNoInterstitialFollowsIt()
    {
        using var bed = new AdsTestBed(settings: ("ads.rewarded.length", "3"));
        Assert.True(bed.Until(() => BothReady(bed)));
        bed.Play(30f);
        Assert.True(bed.Manager.IsRewardedAvailable());
        // Starts the timer again so that the reward arrives while play time is being counted.
        bed.Manager.BeginGamePlayTimer();
        bed.Manager.ShowRewarded().OnRewardedAdReceivedReward((_, _) => { });
        bed.Seconds(3.1f);
        bed.Network.Card!.Close();
        bed.Seconds(0.1f);

        Assert.Equal(0f, bed.Manager.GameplayDuration);
        // The 30 s played before the reward no longer count. Another 26 s of play are enough to
        // make an interstitial available again.
        Assert.False(bed.Manager.IsInterstitialAvailable());
        bed.Play(26f);
        Assert.True(bed.Manager.IsInterstitialAvailable());
    }

    [Fact]
    public void DelayRuleAsksForAnInterstitialOnlyOnceTheDelayHasPassedAndNoRetryIsPending()
    {
        // The first interstitial has no countdown and closes itself, so the test moves straight on
        // to the load that follows it.
        using var bed = new AdsTestBed(settings: new[] { ("ads.interstitial.length", "0"), ("ads.interstitial.autoClose", "true") });
        Assert.True(bed.Until(() => BothReady(bed)));
        ADManager.InterstitialDelay = 1;
        bed.Sdk.OnLevelCompletedEvent(1);
        bed.Sdk.OnLevelCompletedEvent(2);
        // Switched off only now, when an ad is already loaded: that one can still be shown, while
        // the load after it fails and schedules a retry in 2 s.
        bed.Services.Settings.Set("ads.interstitial.fill", "false");
        bed.Manager.ShowInterstitial();
        Assert.True(bed.Until(() => bed.Manager.interstitialRetryAttempt == 1));
        int Requests() => bed.AdEvents().Count(e => e == "request interstitial");

        bed.Play(1.2f); // past the delay; the 2 s retry is still pending
        Assert.True(bed.Manager.IsCallScheduled(nameof(ADManager.LoadInterstitial)));
        // The availability check is what may send a request, so the count is taken just before it
        // and compared just after.
        int before = Requests();
        Assert.False(bed.Manager.IsInterstitialAvailable());
        Assert.Equal(before, Requests());

        bed.Seconds(1f); // the retry ran and its load is under way: nothing is scheduled now
        Assert.False(bed.Manager.IsCallScheduled(nameof(ADManager.LoadInterstitial)));
        before = Requests();
        Assert.False(bed.Manager.IsInterstitialAvailable());
        // With the delay passed and nothing scheduled, the unsuccessful check asks for a load
        // itself, even though one is already under way.
        Assert.Equal(before + 1, Requests());

        bed.Manager.PauseGamePlayTimer();
        bed.Manager.BeginGamePlayTimer();
        ADManager.InterstitialDelay = 1000; // below the delay no load is asked for
        before = Requests();
        Assert.False(bed.Manager.IsInterstitialAvailable());
        Assert.Equal(before, Requests());
    }

    /// <summary>
    /// The callbacks are attached to what ShowInterstitial returns and still hear of the failure,
    /// so it is delivered after the call and not during it.
    /// </summary>
    [Fact]
    public void DisplayFailureReachesTheCallbackSetAfterTheShowCallAndLoadsTheNextAd()
    {
        using var bed = new AdsTestBed(settings: ("ads.interstitial.displayFailCode", "42"));
        Assert.True(bed.Until(() => BothReady(bed)));
        bed.Sdk.OnLevelCompletedEvent(1);
        bed.Sdk.OnLevelCompletedEvent(2);
        Assert.True(bed.Manager.IsInterstitialAvailable());
        int requests = bed.Network.LoadRequests(AdFormat.Interstitial);

        (string Id, int Code)? failed = null;
        int stale = 0, dismissed = 0;
        bed.Manager.ShowInterstitial()
            .OnInterstitialFailedToDisplay((_, _) => stale++)
            .OnInterstitialFailedToDisplay((id, code) => failed = (id, code)) // a later setter replaces the slot
            .OnInterstitialDismissed(_ => dismissed++);
        bed.Seconds(0.1f);

        Assert.Equal((AdsTestBed.InterstitialId, 42), failed);
        Assert.Equal(0, stale);
        // A failed display is not a dismissal: only the failure callback runs, and no card is left
        // open.
        Assert.Equal(0, dismissed);
        Assert.Null(bed.Network.Card);
        // The ad that could not be shown is used up, so exactly one new load is requested.
        Assert.Equal(requests + 1, bed.Network.LoadRequests(AdFormat.Interstitial));
        Assert.Contains("failed_show interstitial unknown", bed.AdEvents());
    }

    [Fact]
    public void RewardIsGrantedOnlyWhenTheAdIsWatchedToTheEnd()
    {
        using var bed = new AdsTestBed(settings: new[] { ("ads.rewarded.length", "4"), ("ads.latency", "0.2") });
        Assert.True(bed.Until(() => BothReady(bed)));

        int rewards = 0, dismissed = 0;
        bed.Manager.ShowRewarded().OnRewardedAdReceivedReward((_, _) => rewards++).OnRewardedAdDismissed(_ => dismissed++);
        bed.Seconds(2f);
        // 4 s of ad less 2 s watched leaves 2. Unlike an interstitial, a rewarded ad may be closed
        // at this point, at the cost of the reward.
        Assert.Equal(2, bed.Network.Card!.CountdownSeconds);
        Assert.True(bed.Network.Card.Close()); // closed early
        bed.Seconds(0.1f);
        // Closing early reports the dismissal without a reward.
        Assert.Equal((0, 1), (rewards, dismissed));

        Assert.True(bed.Until(() => bed.Manager.IsRewardedAvailable()));
        // The callbacks are set again for the second show. The id is checked inside the reward
        // callback, and the totals carry on from the first ad.
        bed.Manager.ShowRewarded().OnRewardedAdReceivedReward((id, _) => { Assert.Equal(AdsTestBed.RewardedId, id); rewards++; }).OnRewardedAdDismissed(_ => dismissed++);
        bed.Seconds(4.1f);
        Assert.Equal((0, 1), (rewards, dismissed));  // earned, but the game hears of it when the ad is closed
        Assert.True(bed.Network.Card!.Close());
        bed.Seconds(0.1f);
        // Closing the fully watched ad delivers both callbacks: one reward in total, two
        // dismissals.
        Assert.Equal((1, 2), (rewards, dismissed));
        Assert.Equal(1, bed.AdEvents().Count(e => e == "reward_received rewarded_video"));
        Assert.Equal(2, bed.AdEvents().Count(e => e == "show rewarded_video"));
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsCountdownEnds()
    {
        using var bed = new AdsTestBed(settings: ("ads.interstitial.length", "3"));
        Assert.True(bed.Until(() => BothReady(bed)));
        bed.Sdk.OnLevelCompletedEvent(1);
        bed.Sdk.OnLevelCompletedEvent(2);
        int dismissed = 0;
        bed.Manager.ShowInterstitial().OnInterstitialDismissed(_ => dismissed++);
        bed.Seconds(1f);
        var card = bed.Network.Card!;
        Assert.False(card.CanClose);
        // A refused Close returns false and leaves the ad open. After 1 + 2.1 = 3.1 s the 3 s
        // countdown is over and the same call succeeds.
        Assert.False(card.Close());
        bed.Seconds(2.1f);
        Assert.True(card.Close());
        bed.Seconds(0.1f);
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void RewardedNotReadyCallsTheNotAvailableSlotAndAsksForALoad()
    {
        using var bed = new AdsTestBed(settings: ("ads.rewarded.fill", "false"));
        Assert.True(bed.Until(() => bed.Manager.rewardedRetryAttempt == 1));
        int notAvailable = 0;
        // The slot is set before ShowRewarded because it is called within that call: the count is
        // already 1 with no frame stepped.
        bed.Manager.OnRewardedNotAvailable(() => notAvailable++).ShowRewarded();
        Assert.Equal(1, notAvailable);
        Assert.Null(bed.Network.Card);

        // A retry is pending, so the check does not ask again; while the retried load runs, it does.
        int Requests() => bed.AdEvents().Count(e => e == "request rewarded_video");
        int before = Requests();
        Assert.False(bed.Manager.IsRewardedAvailable());
        Assert.Equal(before, Requests());
        bed.Seconds(2.1f);
        Assert.False(bed.Manager.IsRewardedAvailable());
        // Two more requests: one from the retry that came due after 2 s, and one from the check
        // itself, made while that load was still running with nothing scheduled.
        Assert.Equal(before + 2, Requests());
    }
}

/*
 * Drives the SDK manager in a simulated run and checks what reached the recorded analytics events,
 * not which calls were made. The first class works through an AdsTestBed: settings that must exist
 * at load go into its beforeLoad callback, then each test calls level methods, steps time and
 * reads the events back. The second class loads the Boot scene in a bare HeadlessHost and checks
 * the ad, consent-dependent and remote pieces that the scene brings up.
 */
using Hoistcraft.Services;
using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

public sealed class SDKManagerTests
{
    /// <summary>
    /// Flattens each progression event to "status part/part", in recorded order, and appends the
    /// score only when the event has one, as in "complete World-1/Level-0003 250".
    /// </summary>
    private static string[] Progressions(AdsTestBed bed) => bed.ProductEvents()
        .Where(e => e.GetProperty("event").GetString() == "progression")
        .Select(e => e.GetProperty("status").GetString() + " " + string.Join("/", e.GetProperty("progression").EnumerateArray().Select(p => p.GetString()))
            + (e.TryGetProperty("score", out var s) ? " " + s.GetInt32() : ""))
        .ToArray();

    [Fact]
    public void LevelEventsCarryFourDigitLevelNamesAndCountFinishedLevels()
    {
        using var bed = new AdsTestBed();
        bed.Sdk.OnLevelStartedEvent(9);
        bed.Sdk.OnLevelCompletedEvent(9);
        bed.Sdk.OnLevelStartedEvent(12345);
        bed.Sdk.OnLevelFailEvent(12345);
        bed.Sdk.OnLevelCompletedEvent("World-1", "Level-0003", 250);

        // Three levels end here but two are counted: the numbered completion and the numbered
        // failure. The overload that takes names and a score sends its event without raising
        // GamesPlayed.
        Assert.Equal(2, bed.Sdk.GamesPlayed);
        Assert.Equal(new[] { "start Level-0009", "complete Level-0009", "start Level-12345", "fail Level-12345", "complete World-1/Level-0003 250" }, Progressions(bed));
    }

    [Fact]
    public void AnalyticsFollowsConsentAndLevelsStillCountWithoutIt()
    {
        // A verified refusal has to be stored before loading, so that startup already finds
        // analytics denied.
        using var bed = new AdsTestBed(beforeLoad: () =>
        {
            StoredSettings.SetInt(GdprConsentManager.ConsentVerifiedKey, 1);
            StoredSettings.SetInt(GdprConsentManager.ConsentStateKey, (int)ConsentState.Applies);
            StoredSettings.SetInt(GdprConsentManager.AnalyticsConsentKey, 0);
        });
        bed.Sdk.OnLevelCompletedEvent(1);
        Assert.False(bed.Sdk.SdkInitialized);
        Assert.Equal(1, bed.Sdk.GamesPlayed);
        Assert.Empty(Progressions(bed));

        // Granting analytics opens the session and level 2 is sent; the refusal two lines on
        // closes it, so level 3 is counted but not sent. GamesPlayed therefore reaches 3 with a
        // single progression recorded.
        bed.Sdk.InitializeStartupSDKs(new ConsentInfo(ConsentState.Applies, true, true, false));
        bed.Sdk.OnLevelFailEvent(2);
        bed.Sdk.InitializeStartupSDKs(new ConsentInfo(ConsentState.Applies, true, false, false));
        bed.Sdk.OnLevelCompletedEvent(3);

        Assert.Equal(3, bed.Sdk.GamesPlayed);
        // Ad events are filtered out because they don't belong to the sequence under test. The SDK
        // report's design events stay away because no time is stepped after analytics starts.
        var kinds = bed.ProductEvents().Select(e => e.GetProperty("event").GetString()).Where(k => k != "ad").ToArray();
        Assert.Equal(new[] { "session_start", "progression", "session_end" }, kinds);
        Assert.Equal(new[] { "fail Level-0002" }, Progressions(bed));
    }

    [Theory]
    [InlineData(1, 12f, 1)]   // the first level waits for the service however long it takes
    [InlineData(4, 3f, 1)]    // another level is sent if the service is up within 5 s
    [InlineData(4, 7f, 0)]    // ... and dropped otherwise
    [InlineData(4, 0f, 1)]    // already up: sent at once
    public void RemoteLevelStartWaitsForTheService(int level, float serviceStartsAt, int expectedStarts)
    {
        // Analytics consent refused: the service stays down until the test starts it.
        using var bed = new AdsTestBed(beforeLoad: AdsTestBed.RefuseAnalytics);
        // Collection is switched on by hand so that remote events can be recorded at all; whether
        // the service counts as started is the separate flag set below.
        bed.Services.RemoteAnalytics.SetAnalyticsCollectionEnabled(true);
        var remote = RemoteConfigController.Instance!;
        // With 0 the flag must be up before the level starts, to take the immediate path. In the
        // other cases the start finds the service down and has to wait.
        if (serviceStartsAt == 0f) remote.isServiceInitialized = true;
        bed.Sdk.OnLevelStartedEvent(level);
        bed.Seconds(serviceStartsAt);
        remote.isServiceInitialized = true;
        // The extra time lets a pending wait either send or run out. For level 4 with the service
        // up at 7 s, the 5 s limit has already passed, so nothing is sent.
        bed.Seconds(20f);

        var events = bed.RemoteEvents();
        // One level start produces two remote events, level_start and ProgressionEvent. Both are
        // counted, so sending only one of the pair fails the test.
        Assert.Equal(expectedStarts, events.Count(e => e.GetProperty("event").GetString() == "level_start"
            && e.GetProperty("params").GetProperty("level_name").GetString() == AnalyticsNames.Level(level)));
        Assert.Equal(expectedStarts, events.Count(e => e.GetProperty("event").GetString() == "ProgressionEvent"
            && e.GetProperty("params").GetProperty("Level_Start").GetString() == AnalyticsNames.Level(level)));
    }

    /// <summary>
    /// Unlike a level start, an end reported while the service is down is not sent when the next
    /// ends go out: level 5 is missing from the final list. Comparing raw JSON also fixes the
    /// parameter order and the success value as text.
    /// </summary>
    [Fact]
    public void RemoteLevelEndsAreHeldBackUntilTheServiceStarts()
    {
        using var bed = new AdsTestBed(beforeLoad: AdsTestBed.RefuseAnalytics);
        bed.Services.RemoteAnalytics.SetAnalyticsCollectionEnabled(true);
        bed.Sdk.OnLevelCompletedEvent(5);
        Assert.Empty(bed.RemoteEvents());

        RemoteConfigController.Instance!.isServiceInitialized = true;
        bed.Sdk.OnLevelCompletedEvent(6);
        bed.Sdk.OnLevelFailEvent(7);
        var lines = bed.RemoteEvents().Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("params").GetRawText()).ToArray();
        Assert.Equal(new[]
        {
            """level_end {"level_name":"Level-0006","success":"true"}""",
            """ProgressionEvent {"Level_Complete":"Level-0006"}""",
            """level_end {"level_name":"Level-0007","success":"false"}""",
            """ProgressionEvent {"Level_Fail":"Level-0007"}""",
        }, lines);
    }

    [Fact]
    public void ShowReviewNagStoresTheLevel()
    {
        using var bed = new AdsTestBed();
        bed.Sdk.ShowReviewNag(14);
        Assert.Equal(14, StoredSettings.GetInt(SDKManager.LastReviewLevelKey));
    }
}

public sealed class BootSceneSdkTests
{
    [Fact]
    public void TheBootSceneBringsUpTheAdLayerAndAnalytics()
    {
        using var host = new HeadlessHost();
        host.Engine.LoadSceneNow("Boot");
        // Long enough for the ads to load and for the SDK report, which goes out three seconds
        // after analytics starts and supplies the design event checked below.
        host.StepSeconds(3.5f);

        var ads = ADManager.Instance!;
        Assert.Matches("^[0-9a-f]{16}$", ads.interstitialAdUnitId);
        var network = Hoistcraft.Services.OutsideServices.Current.LocalAds!;
        Assert.True(network.IsInterstitialReady(ads.interstitialAdUnitId));
        Assert.True(network.IsRewardedReady(ads.rewardedAdUnitId));
        Assert.True(network.Banner!.IsVisible);
        Assert.True(SDKManager.Instance.SdkInitialized);
        Assert.NotNull(RemoteConfigController.Instance);
        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, Hoistcraft.Services.Analytics.LocalProductAnalytics.FileName));
        // These checks match raw text, so they rely on the log being written as JSON without
        // spaces after colons and commas.
        Assert.Contains(lines, l => l.Contains("\"event\":\"design\""));
        Assert.Contains(lines, l => l.Contains("\"action\":\"loaded\",\"adType\":\"interstitial\""));
    }
}
